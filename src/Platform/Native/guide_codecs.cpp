// The decoders glTF files from the field are compressed with: Google's Draco and meshoptimizer,
// as the system's libraries, behind a small C interface for P/Invoke. Nothing here throws across
// the boundary; every failure is a null or a non-zero answer with the reason in the caller's buffer.
#include <cstdint>
#include <cstring>
#include <memory>
#include <new>
#include <string>

#include <draco/compression/decode.h>
#include <draco/mesh/mesh.h>
#include <meshoptimizer.h>

namespace {

void put_error(char* error, int error_size, const std::string& text) {
  if (error == nullptr || error_size <= 0) return;
  std::strncpy(error, text.c_str(), static_cast<size_t>(error_size) - 1);
  error[error_size - 1] = '\0';
}

template <typename T>
bool convert_all(const draco::Mesh& mesh, const draco::PointAttribute& attribute, int components, void* out) {
  T* values = static_cast<T*>(out);
  const uint32_t points = mesh.num_points();
  for (uint32_t p = 0; p < points; ++p) {
    const draco::AttributeValueIndex index = attribute.mapped_index(draco::PointIndex(p));
    if (!attribute.ConvertValue<T>(index, static_cast<int8_t>(components), values + static_cast<size_t>(p) * components)) return false;
  }
  return true;
}

}  // namespace

extern "C" {

struct guide_draco_mesh {
  std::unique_ptr<draco::Mesh> mesh;
};

guide_draco_mesh* guide_draco_decode(const uint8_t* data, size_t size, char* error, int error_size) {
  try {
    draco::DecoderBuffer buffer;
    buffer.Init(reinterpret_cast<const char*>(data), size);
    auto type = draco::Decoder::GetEncodedGeometryType(&buffer);
    if (!type.ok()) {
      put_error(error, error_size, type.status().error_msg_string());
      return nullptr;
    }
    if (type.value() != draco::TRIANGULAR_MESH) {
      put_error(error, error_size, "the Draco data is a point cloud, not a triangle mesh");
      return nullptr;
    }
    draco::Decoder decoder;
    auto decoded = decoder.DecodeMeshFromBuffer(&buffer);
    if (!decoded.ok()) {
      put_error(error, error_size, decoded.status().error_msg_string());
      return nullptr;
    }
    auto* result = new guide_draco_mesh();
    result->mesh = std::move(decoded).value();
    return result;
  } catch (const std::bad_alloc&) {
    put_error(error, error_size, "out of memory while decoding Draco data");
  } catch (const std::exception& ex) {
    put_error(error, error_size, ex.what());
  } catch (...) {
    put_error(error, error_size, "the Draco decoder failed");
  }
  return nullptr;
}

uint32_t guide_draco_points(const guide_draco_mesh* mesh) { return mesh->mesh->num_points(); }

uint32_t guide_draco_faces(const guide_draco_mesh* mesh) { return mesh->mesh->num_faces(); }

// The corners of every face as 32-bit point indices; count must be 3 x faces.
int guide_draco_indices(const guide_draco_mesh* mesh, uint32_t* out, size_t count) {
  const draco::Mesh& m = *mesh->mesh;
  if (count != static_cast<size_t>(m.num_faces()) * 3) return 1;
  for (uint32_t f = 0; f < m.num_faces(); ++f) {
    const auto& face = m.face(draco::FaceIndex(f));
    for (int c = 0; c < 3; ++c) out[static_cast<size_t>(f) * 3 + c] = face[c].value();
  }
  return 0;
}

// One attribute for every point, converted to the glTF component type the accessor declares.
int guide_draco_attribute(const guide_draco_mesh* mesh, uint32_t unique_id, int component_type, int components,
                          void* out, size_t out_bytes, char* error, int error_size) {
  try {
    const draco::Mesh& m = *mesh->mesh;
    const draco::PointAttribute* attribute = m.GetAttributeByUniqueId(unique_id);
    if (attribute == nullptr) {
      put_error(error, error_size, "the Draco data has no attribute " + std::to_string(unique_id));
      return 1;
    }
    size_t element;
    switch (component_type) {
      case 5120: case 5121: element = 1; break;
      case 5122: case 5123: element = 2; break;
      case 5125: case 5126: element = 4; break;
      default:
        put_error(error, error_size, "unknown component type " + std::to_string(component_type));
        return 1;
    }
    if (components < 1 || components > 16 || out_bytes != static_cast<size_t>(m.num_points()) * components * element) {
      put_error(error, error_size, "the attribute's size does not match the decoded points");
      return 1;
    }
    bool ok = false;
    switch (component_type) {
      case 5120: ok = convert_all<int8_t>(m, *attribute, components, out); break;
      case 5121: ok = convert_all<uint8_t>(m, *attribute, components, out); break;
      case 5122: ok = convert_all<int16_t>(m, *attribute, components, out); break;
      case 5123: ok = convert_all<uint16_t>(m, *attribute, components, out); break;
      case 5125: ok = convert_all<uint32_t>(m, *attribute, components, out); break;
      case 5126: ok = convert_all<float>(m, *attribute, components, out); break;
    }
    if (!ok) {
      put_error(error, error_size, "the Draco attribute " + std::to_string(unique_id) + " cannot be converted to the accessor's type");
      return 1;
    }
    return 0;
  } catch (const std::exception& ex) {
    put_error(error, error_size, ex.what());
    return 1;
  }
}

void guide_draco_free(guide_draco_mesh* mesh) { delete mesh; }

// A meshopt-compressed buffer view: mode 0 attributes, 1 triangles, 2 indices;
// filter 0 none, 1 octahedral, 2 quaternion, 3 exponential. Answers 0 on success.
int guide_meshopt_decode(void* destination, size_t count, size_t stride, const uint8_t* source, size_t source_size,
                         int mode, int filter) {
  int result;
  switch (mode) {
    case 0: result = meshopt_decodeVertexBuffer(destination, count, stride, source, source_size); break;
    case 1: result = meshopt_decodeIndexBuffer(destination, count, stride, source, source_size); break;
    case 2: result = meshopt_decodeIndexSequence(destination, count, stride, source, source_size); break;
    default: return -100;
  }
  if (result != 0) return result;
  switch (filter) {
    case 0: break;
    case 1: meshopt_decodeFilterOct(destination, count, stride); break;
    case 2: meshopt_decodeFilterQuat(destination, count, stride); break;
    case 3: meshopt_decodeFilterExp(destination, count, stride); break;
    default: return -101;
  }
  return 0;
}

}  // extern "C"
