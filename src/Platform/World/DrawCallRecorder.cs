using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Platform.World;

/// <summary>
/// Sees the Raylib calls of the 3D view as they are made, in order: each pass (a camera's or the
/// shadow map's) with its target, clear and matrices, the uniforms set, the render state and the
/// mesh draws. The frame benchmark records a frame through it and replays the calls with Raylib
/// alone, so the guide's frame can be measured against the floor of its own draw calls.
/// </summary>
internal interface IDrawCallRecorder
{
    /// <param name="target">The render target; null for the window.</param>
    void BeginPass(RenderTexture2D? target, bool clearColor, bool clearDepth, Color32 background, Matrix4x4 raylibProjection, Matrix4x4 raylibView);

    void EndPass();

    void Uniform(RlShader program, int location, ShaderUniformDataType type, ReadOnlySpan<byte> value, int count);

    void UniformMatrix(RlShader program, int location, Matrix4x4 raylibValue);

    void State(GlState.State state, bool mirrored);

    /// <summary>A mesh drawn with the material's program and maps as they stand now.</summary>
    void Draw(RlMesh mesh, in RlMaterial material, Matrix4x4 raylibWorld);
}

internal static class DrawCalls
{
    /// <summary>Where the 3D view's calls are reported while a recording runs; null otherwise.</summary>
    internal static IDrawCallRecorder? Recorder;

    internal static unsafe void Uniform(RlShader program, int location, void* value, ShaderUniformDataType type, int count = 1)
    {
        var recorder = Recorder;
        if (recorder == null) return;
        int size = type switch
        {
            ShaderUniformDataType.Vec2 or ShaderUniformDataType.IVec2 => 8,
            ShaderUniformDataType.Vec3 or ShaderUniformDataType.IVec3 => 12,
            ShaderUniformDataType.Vec4 or ShaderUniformDataType.IVec4 => 16,
            _ => 4,
        };
        recorder.Uniform(program, location, type, new ReadOnlySpan<byte>(value, size * count), count);
    }
}
