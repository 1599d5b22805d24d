/*
 * Turns one drawn frame into a list of closures that repeat its Raylib calls without the engine's
 * own work around them. Record installs the replay as the recorder while the frame runs, and the
 * interface methods then append one closure per call. The screen UI can follow through UiRecorder,
 * which appends to the same list. Frame or Calls plays the list in order, as often as wanted,
 * until Dispose frees the copied material maps and the painter. Closures hold copies of data that
 * the frame may change or that lives only during the call.
 */
using System.Drawing;
using System.Numerics;
using Platform.Host;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.World;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Color32 = Platform.Rendering.Color32;

namespace Benchmarks;

internal static class DrawCallReplay
{
    /// <summary>
    /// One recorded frame as a list of plain Raylib-cs calls: the 3D view's calls as the recorder saw
    /// them, then the screen UI's painter calls, each played on Raylib's own drawing functions (text
    /// through the glyph atlas the guide draws with, which is a textured quad a glyph).
    /// </summary>
    internal sealed class Replay : IDrawCallRecorder, IDisposable
    {
        private readonly List<Action> calls = [];
        /// <summary>
        /// Native copies of material maps, owned by the replay. The closures in calls point into
        /// them, so nothing may be played after Dispose.
        /// </summary>
        private readonly List<IntPtr> maps = [];
        private readonly RaylibUiPainter painter = new();
        private readonly Color clear;
        /// <summary>
        /// Counted while recording, not while playing, so repeated playback leaves them unchanged.
        /// </summary>
        public int Draws, Passes, Uniforms, UiCalls;

        private Replay(Color clear) => this.clear = clear;

        /// <summary>Records the frame that <paramref name="frame"/> draws; with <paramref name="screenUi"/> the screen UI's calls follow the 3D view's.</summary>
        public static Replay Record(Action frame, Color clear, bool screenUi)
        {
            var replay = new Replay(clear);
            DrawCalls.Recorder = replay;
            // The recorder is cleared even if the frame throws, so later drawing is not recorded
            // into this replay.
            try { frame(); }
            finally { DrawCalls.Recorder = null; }
            if (screenUi)
            {
                // The screen UI as the frame painted it (the same tree, laid out for this frame).
                var ui = new UiRecorder(replay.calls, replay.painter);
                UiRenderer.PaintScreen(ui);
                replay.UiCalls = ui.Count;
            }
            return replay;
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear.ToRaylib());
            Calls();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Plays the calls without opening or presenting a frame, so the caller must already be
        /// between BeginDrawing and EndDrawing.
        /// </summary>
        public void Calls()
        {
            foreach (var call in calls) call();
        }

        public void BeginPass(RenderTexture2D? target, bool clearColor, bool clearDepth, Color32 background, Matrix4x4 projection, Matrix4x4 view)
        {
            Passes++;
            calls.Add(() =>
            {
                // Sends out geometry still waiting in Raylib's batch, which would otherwise be
                // drawn with this pass's target and matrices.
                Rlgl.DrawRenderBatchActive();
                if (target is { } t) Raylib.BeginTextureMode(t);
                // Clearing depth obeys the depth mask, so a mask left off by an earlier draw would
                // keep the old depth values.
                Rlgl.EnableDepthMask();
                if (clearColor)
                {
                    Rlgl.ClearColor(background.R, background.G, background.B, background.A);
                    Rlgl.ClearScreenBuffers();
                }
                else if (clearDepth)
                {
                    // ClearScreenBuffers clears colour and depth together; masking the colour
                    // channels limits it to depth.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                Rlgl.MatrixMode(MatrixMode.Projection);
                // Saves the projection in force before the pass; EndPass pops it, so the two must
                // come in pairs.
                Rlgl.PushMatrix();
                Rlgl.SetMatrixProjection(projection);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();
                if (target is { }) pendingEnd.Push(true); else pendingEnd.Push(false);
            });
        }

        /// <summary>
        /// Filled and emptied during playback: each pass notes whether it opened a texture target,
        /// so that EndPass closes only a target that was opened.
        /// </summary>
        private readonly Stack<bool> pendingEnd = new();

        public void EndPass() => calls.Add(() =>
        {
            // The batch goes out while the pass's matrices and target still apply. The state set
            // afterwards, alpha blending without depth test, is what the flat UI drawing that may
            // follow needs.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            if (pendingEnd.Pop()) Raylib.EndTextureMode();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        });

        public unsafe void Uniform(Raylib_cs.Shader program, int location, ShaderUniformDataType type, ReadOnlySpan<byte> value, int count)
        {
            Uniforms++;
            // A span cannot be captured by a closure and its memory may be reused after the call,
            // so the bytes are copied; fixed pins them for each playback.
            var bytes = value.ToArray();
            calls.Add(() => { fixed (byte* p = bytes) Raylib.SetShaderValueV(program, location, p, type, count); });
        }

        public void UniformMatrix(Raylib_cs.Shader program, int location, Matrix4x4 value)
        {
            Uniforms++;
            calls.Add(() => Raylib.SetShaderValueMatrix(program, location, value));
        }

        public void State(GlState.State s, bool mirrored)
        {
            int src = GlState.GlBlendFactor(s.Src), dst = GlState.GlBlendFactor(s.Dst);
            calls.Add(() =>
            {
                if (s.Blends)
                {
                    Rlgl.EnableColorBlend();
                    // The factors are set before the mode, because custom blending applies the
                    // factors stored at that moment.
                    Rlgl.SetBlendFactors(src, dst, 0x8006);
                    Rlgl.SetBlendMode(BlendMode.Custom);
                }
                else Rlgl.DisableColorBlend();
                if (s.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                if (s.ZTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                if (s.Cull == "off") Rlgl.DisableBackfaceCulling();
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    // Raylib's cull face argument: 0 front, 1 back.
                    Rlgl.SetCullFace((s.Cull == "front") != mirrored ? 1 : 0);
                }
            });
        }

        public unsafe void Draw(Raylib_cs.Mesh mesh, in Raylib_cs.Material material, Matrix4x4 world)
        {
            Draws++;
            // The maps as they are now: the guide changes them in place for the next draw.
            int size = sizeof(MaterialMap) * 12;
            // Maps is a pointer, so copying the material struct alone would still share the maps.
            // The copy takes 12 entries, which the source must hold.
            var copy = (IntPtr)Raylib.MemAlloc((uint)size);
            Buffer.MemoryCopy(material.Maps, (void*)copy, size, size);
            maps.Add(copy);
            // An in parameter cannot be captured by a closure, so a local copy is made and pointed
            // at the replay's maps. Mesh buffers and textures are not copied and must outlive the
            // replay.
            var own = material;
            own.Maps = (MaterialMap*)copy;
            calls.Add(() => Raylib.DrawMesh(mesh, own, world));
        }

        public unsafe void Dispose()
        {
            foreach (var p in maps) Raylib.MemFree((void*)p);
            painter.Dispose();
        }

        /// <summary>Keeps each screen UI draw call as a call on the replay's Raylib painter.</summary>
        private sealed class UiRecorder(List<Action> calls, RaylibUiPainter painter) : IUiPainter
        {
            public int Count;

            /// <summary>
            /// Transforms and clips go through here like the drawing calls, so they count too and
            /// keep their place before the calls they affect.
            /// </summary>
            private void Add(Action<RaylibUiPainter> call)
            {
                Count++;
                calls.Add(() => call(painter));
            }

            public void SetTransform(Matrix3x2 transform) => Add(p => p.SetTransform(transform));
            public void FillRectangle(RectangleF rect, Color color) => Add(p => p.FillRectangle(rect, color));
            public void FillRoundedRectangle(RectangleF rect, float radius, Color color) => Add(p => p.FillRoundedRectangle(rect, radius, color));
            public void DrawTexture(IUiTexture texture, RectangleF rect, RectangleF uv, Color tint) => Add(p => p.DrawTexture(texture, rect, uv, tint));

            public void DrawTriangleFan(IUiTexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
            {
                // Spans end with the call, so the points and texture coordinates are copied for
                // later playback.
                var pts = points.ToArray();
                var uv = uvs.ToArray();
                Add(p => p.DrawTriangleFan(texture, pts, uv, tint));
            }

            public void DrawText(string text, Vector2 position, TextRunStyle style) => Add(p => p.DrawText(text, position, style));
            public void PushClip(RectangleF targetRect) => Add(p => p.PushClip(targetRect));
            public void PopClip() => Add(p => p.PopClip());
        }
    }
}
