/*
 * Compiles two shaders from embedded GLSL when they are first read, and keeps each in a
 * RuntimeLocal so that later reads reuse it.
 */
using Platform.Scenes;

namespace Platform.World;

/// <summary>Small programs the renderer needs for itself: shadow depth and the plain copy of a blit.</summary>
internal static class BuiltinShaders
{
    private static readonly RuntimeLocal<Shader?> depth = new(), blit = new();

    /// <summary>
    /// The colour is constant white, since only the depth that comes from the transformed position
    /// matters here.
    /// </summary>
    public static Shader Depth => depth.Value ??= Shader.FromSource("Hidden/ShadowDepth", """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """, """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """);

    /// <summary>
    /// To GLSL the @ lines are plain comments; they ask for state that lets the copy overwrite the
    /// target whatever its depth holds.
    /// </summary>
    public static Shader Blit => blit.Value ??= Shader.FromSource("Hidden/BlitCopy", """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """, """
        #version 330
        // @blend off
        // @ztest always
        // @zwrite off
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, uv); }
        """);
}
