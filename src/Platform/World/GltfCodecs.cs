/*
 * Binds a small native library to managed code so that compressed glTF geometry can be decoded
 * into spans the caller supplies. A lazy probe calls into the library once and keeps the answer;
 * both ways in, DracoMesh.Decode and MeshoptDecode, ask it first and turn a missing library into
 * an InvalidDataException. A DracoMesh owns a native handle: its counts are read at once, Indices
 * and Attribute copy data out while the handle lives, and Dispose frees it. Failures the library
 * reports become InvalidDataException too, so callers have one type to catch.
 */
using System.Runtime.InteropServices;

namespace Platform.World;

/// <summary>
/// Draco and meshoptimizer, the decoders of compressed glTF geometry, through the small native
/// library that scripts/setup.sh builds against the system's libdraco and libmeshoptimizer.
/// </summary>
internal static partial class GltfCodecs
{
    private const string Library = "guide_codecs";
    private const int ErrorSize = 512;

    /// <summary>Null when the native library is missing or unusable, else its check passed.</summary>
    public static string? Unavailable => unavailable.Value;

    private static readonly Lazy<string?> unavailable = new(() =>
    {
        // The arguments describe an empty job and the result is thrown away: what counts is
        // whether the runtime can load the library and find the function, which it does at the
        // first call. The Lazy keeps the outcome, so a library built later is noticed only after a
        // restart.
        try
        {
            _ = guide_meshopt_decode(IntPtr.Zero, 0, 4, IntPtr.Zero, 0, 99, 0);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the decoder library " + Library + " is not built (scripts/setup.sh builds it): " + ex.Message;
        }
    });

    /// <summary>A decoded Draco mesh: points, faces, and its attributes on demand.</summary>
    public sealed class DracoMesh : IDisposable
    {
        private IntPtr handle;

        /// <summary>
        /// Takes ownership of a handle that must not be zero: Decode has refused that case before.
        /// </summary>
        private DracoMesh(IntPtr handle)
        {
            this.handle = handle;
            Points = guide_draco_points(handle);
            Faces = guide_draco_faces(handle);
        }

        public uint Points { get; }
        public uint Faces { get; }

        /// <summary>Decodes; throws <see cref="InvalidDataException"/> with the decoder's reason.</summary>
        public static unsafe DracoMesh Decode(ReadOnlySpan<byte> data)
        {
            if (Unavailable is { } why) throw new InvalidDataException(why);
            var error = stackalloc byte[ErrorSize];
            // An empty string to begin with, so that reading the message ends at once if the
            // decoder fails without writing one.
            error[0] = 0;
            IntPtr mesh;
            fixed (byte* p = data) mesh = guide_draco_decode((IntPtr)p, (nuint)data.Length, (IntPtr)error, ErrorSize);
            if (mesh == IntPtr.Zero) throw new InvalidDataException("the Draco data could not be decoded: " + Marshal.PtrToStringUTF8((IntPtr)error));
            return new DracoMesh(mesh);
        }

        public unsafe void Indices(Span<uint> destination)
        {
            // The span stays pinned for the call, and its length goes along in elements, not
            // bytes; any answer but 0 is taken as a count that does not match.
            fixed (uint* p = destination)
                if (guide_draco_indices(handle, (IntPtr)p, (nuint)destination.Length) != 0)
                    throw new InvalidDataException("the Draco faces do not match the index count");
        }

        /// <summary>One attribute for every point, in the glTF component type and component count given.</summary>
        public unsafe void Attribute(uint uniqueId, int componentType, int components, Span<byte> destination)
        {
            var error = stackalloc byte[ErrorSize];
            error[0] = 0;
            // Here the length goes along in bytes, as the component type decides how many one
            // value takes.
            fixed (byte* p = destination)
                if (guide_draco_attribute(handle, uniqueId, componentType, components, (IntPtr)p, (nuint)destination.Length, (IntPtr)error, ErrorSize) != 0)
                    throw new InvalidDataException(Marshal.PtrToStringUTF8((IntPtr)error) ?? "the Draco attribute could not be decoded");
        }

        public void Dispose()
        {
            if (handle != IntPtr.Zero) guide_draco_free(handle);
            // Zeroed so that a second Dispose frees nothing again.
            handle = IntPtr.Zero;
        }
    }

    /// <summary>Decodes one meshopt-compressed buffer view into destination (count × stride bytes).</summary>
    public static unsafe void MeshoptDecode(Span<byte> destination, int count, int stride, ReadOnlySpan<byte> source, int mode, int filter)
    {
        if (Unavailable is { } why) throw new InvalidDataException(why);
        int result;
        fixed (byte* d = destination)
        fixed (byte* s = source)
            result = guide_meshopt_decode((IntPtr)d, (nuint)count, (nuint)stride, (IntPtr)s, (nuint)source.Length, mode, filter);
        if (result != 0) throw new InvalidDataException($"the meshopt data could not be decoded (code {result})");
    }

    [LibraryImport(Library)] private static partial IntPtr guide_draco_decode(IntPtr data, nuint size, IntPtr error, int errorSize);
    [LibraryImport(Library)] private static partial uint guide_draco_points(IntPtr mesh);
    [LibraryImport(Library)] private static partial uint guide_draco_faces(IntPtr mesh);
    [LibraryImport(Library)] private static partial int guide_draco_indices(IntPtr mesh, IntPtr destination, nuint count);
    [LibraryImport(Library)] private static partial int guide_draco_attribute(IntPtr mesh, uint uniqueId, int componentType, int components, IntPtr destination, nuint bytes, IntPtr error, int errorSize);
    [LibraryImport(Library)] private static partial void guide_draco_free(IntPtr mesh);
    [LibraryImport(Library)] private static partial int guide_meshopt_decode(IntPtr destination, nuint count, nuint stride, IntPtr source, nuint sourceSize, int mode, int filter);
}
