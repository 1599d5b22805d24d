/*
 * Renders the scene's mesh renderers with raylib, one pass per camera, and reports to the
 * renderers when they come into view or leave it. RenderFrame snapshots the drawable renderers
 * once, renders one shadow map, then marks and draws each camera from that snapshot, and settles
 * visibility last. RenderCamera draws a single camera outside that loop and reuses the light and
 * shadow map held in the state. Within Draw, the target is cleared, Begin3D and End3D bracket
 * DrawScene, and the image and post-render handlers follow. State belongs to the current runtime:
 * its frame number dates visibility, and its camera stamp tells shader programs when their camera
 * values are out of date.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Logging;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.World;

/// <summary>
/// Draws the 3D world: every enabled camera in order of depth, each with the renderers of its
/// culling mask that lie in its view (opaque queues front to back, then outlines, then the
/// transparent queues back to front), lit by the first directional light with its shadow map,
/// into its target texture or the window, then its post-render handlers. It also keeps the
/// renderers' visibility up to date, which needs no window (<see cref="UpdateVisibility"/>).
/// </summary>
public static class WorldRenderer
{
    /// <summary>
    /// Queues up to 2500 count as opaque and 2501 onwards as transparent. The sort and the split in
    /// DrawScene must both use this bound, or the split would cut through a wrongly ordered list.
    /// </summary>
    private const int TransparentQueueStart = 2501;

    /// <summary>What the renderer keeps between frames, for each runtime.</summary>
    private sealed class State
    {
        public readonly ShadowMap ShadowMap = new();
        /// <summary>
        /// Holds the renderers last told that they are visible, compared by identity, so that
        /// SetVisible is called only on a change.
        /// </summary>
        public readonly HashSet<Renderer> VisibleRenderers = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<HighlightEffect, Material> OutlineMaterials = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// A stack because a hook of one camera may render another: the inner camera is on top
        /// until its Draw ends, then the outer one is current again.
        /// </summary>
        public readonly Stack<Camera> Cameras = new();
        /// <summary>
        /// Advances with each RenderFrame or UpdateVisibility. A renderer whose VisibleFrame equals
        /// it was seen by at least one camera in this round, so no flags need resetting between
        /// rounds.
        /// </summary>
        public long Frame;
        /// <summary>
        /// Advances with each Begin3D. A program with a different stamp gets the camera and light
        /// values again before it draws.
        /// </summary>
        public long CameraStamp;
        /// <summary>
        /// True only if the shadow map was rendered for FrameLight. While it is false, shaders get
        /// shadow strength 0 and texture 0.
        /// </summary>
        public bool ShadowsReady;
        public Light? FrameLight;
        /// <summary>
        /// The length is the limit on point lights, and must match the two four-element spans in
        /// SetCameraValues.
        /// </summary>
        public readonly Light?[] Points = new Light?[4];
        // Lists lent out for one pass and given back, so steady frames make no garbage; a camera
        // rendered from another camera's hook borrows lists of its own.
        public readonly Stack<List<Drawn>> RendererLists = new();
        public readonly List<MeshRenderer> Renderers = new();
        public readonly Stack<List<DrawItem>> ItemLists = new();
        public readonly Stack<HashSet<Renderer>> DrawnSets = new();
        public readonly List<Renderer> Hidden = new();
        public readonly Stack<List<IRenderImageHandler>> Handlers = new();
        public readonly Stack<List<Camera>> CameraLists = new();
        public readonly List<HighlightEffect> Gone = new();

        /// <summary>
        /// Takes a pooled list or makes one if the pool is empty. The borrower owns it until
        /// Return, and a nested borrower gets a different list because this one has left the stack.
        /// </summary>
        public static List<T> Rent<T>(Stack<List<T>> pool)
        {
            var list = pool.Count > 0 ? pool.Pop() : new List<T>();
            list.Clear();
            return list;
        }

        /// <summary>
        /// Clears before pooling so that an idle list keeps no scene objects alive. The caller must
        /// not touch the list afterwards, since the next Rent may hand it out.
        /// </summary>
        public static void Return<T>(Stack<List<T>> pool, List<T> list)
        {
            list.Clear();
            pool.Push(list);
        }
    }

    private static readonly RuntimeLocal<State> local = new(_ => new State());
    private static State S => local.Value;

    /// <summary>
    /// One submesh to draw. The shadow pass leaves Material and Shader unset, and outlines leave
    /// Queue and Distance at zero because they are drawn directly and never sorted.
    /// </summary>
    internal struct DrawItem
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public Shader Shader;
        public Matrix4x4 World;
        public Bounds WorldBounds;
        /// <summary>
        /// The squared distance from the eye to the centre of the bounds, good for comparing but
        /// not a length.
        /// </summary>
        public float Distance;
        public int Queue;
        public bool Mirrored;
    }

    /// <summary>The camera being drawn, for drawing calls made from a camera's hooks.</summary>
    public static Camera? CurrentCamera => S.Cameras.TryPeek(out var camera) ? camera : null;

    /// <summary>
    /// Renders all cameras into their targets; call while the window's frame is open (between
    /// BeginFrame and EndFrame). Without a window it only updates visibility.
    /// </summary>
    public static void RenderFrame()
    {
        var state = S;
        state.Frame++;
        var cameras = State.Rent(state.CameraLists);
        Camera.CollectAll(cameras);
        var all = CollectRenderers(state);
        try
        {
            // With no window there is no GL context to draw with, but visibility depends only on
            // camera matrices and bounds, so it is still worked out.
            if (!GlContext.IsOpen)
            {
                foreach (var camera in cameras) MarkVisible(state, camera, all);
                FinishVisibility(state, all);
                return;
            }
            state.FrameLight = Light.ActiveDirectional();
            // The shadow map is built around one camera and shared by all in the frame. Without a
            // main camera the first collected one serves, and with no cameras there are no
            // shadows.
            var main = Camera.Main ?? (cameras.Count > 0 ? cameras[0] : null);
            state.ShadowsReady = state.FrameLight is { Shadows: not LightShadows.None } && main != null && RenderShadows(state, state.FrameLight, main, all);
            foreach (var camera in cameras)
            {
                // Only records the frame number. SetVisible waits until every camera has been
                // marked, so a renderer seen only by the second camera is not switched off and on
                // again.
                MarkVisible(state, camera, all);
                // Caught per camera, so a failing hook or draw costs that camera's picture while
                // the remaining cameras and the visibility update still run.
                try { Draw(state, camera, all); }
                catch (Exception ex) { Log.Error($"Exception while rendering camera '{camera.Name}': {ex}"); }
            }
            FinishVisibility(state, all);
        }
        finally
        {
            State.Return(state.RendererLists, all);
            State.Return(state.CameraLists, cameras);
        }
    }

    /// <summary>Brings the renderers' visibility up to date for the enabled cameras without drawing.</summary>
    public static void UpdateVisibility()
    {
        var state = S;
        state.Frame++;
        var all = CollectRenderers(state);
        var cameras = State.Rent(state.CameraLists);
        Camera.CollectAll(cameras);
        foreach (var camera in cameras) MarkVisible(state, camera, all);
        FinishVisibility(state, all);
        State.Return(state.RendererLists, all);
        State.Return(state.CameraLists, cameras);
    }

    /// <summary>
    /// Draws one camera at once, without marking visibility or advancing the frame. Unlike in
    /// RenderFrame, exceptions from drawing reach the caller.
    /// </summary>
    internal static void RenderCamera(Camera camera)
    {
        var state = S;
        if (!GlContext.IsOpen) return;
        var all = CollectRenderers(state);
        try
        {
            // Keeps the light that RenderFrame chose, if there is one, so that it still matches
            // the shadow map. A map is rendered around this camera only when none is ready.
            state.FrameLight ??= Light.ActiveDirectional();
            if (state.FrameLight is { Shadows: not LightShadows.None } && !state.ShadowsReady) state.ShadowsReady = RenderShadows(state, state.FrameLight, camera, all);
            Draw(state, camera, all);
        }
        finally { State.Return(state.RendererLists, all); }
    }

    /// <summary>A renderer to draw this frame with its mesh, place and bounds, worked out once for every camera and the shadow pass.</summary>
    internal struct Drawn
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 World;
        public Bounds Bounds;
        public bool Mirrored;
    }

    /// <summary>
    /// Builds the snapshot that visibility, shadows and drawing share, so matrices and bounds are
    /// computed once however many cameras there are. The caller must give the list back to
    /// RendererLists, even when it is empty for want of a runtime.
    /// </summary>
    private static List<Drawn> CollectRenderers(State state)
    {
        var list = State.Rent(state.RendererLists);
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null) return list;
        var renderers = state.Renderers;
        renderers.Clear();
        MeshRenderers.CollectDrawn(runtime, renderers);
        foreach (var r in renderers)
        {
            // Relies on CollectDrawn to yield only renderers that have a mesh.
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorldMatrix;
            var scale = r.Transform.LossyScale;
            // An odd number of negative axes turns the triangle winding around: scale (-1, 1, 1)
            // gives -1 and counts as mirrored, while (-1, -1, 1) gives 1 and does not.
            list.Add(new Drawn { Renderer = r, Mesh = mesh, World = world, Bounds = mesh.Bounds.Transformed(world), Mirrored = scale.X * scale.Y * scale.Z < 0 });
        }
        // Emptied again so that the scratch list does not hold on to renderers between calls.
        renderers.Clear();
        return list;
    }

    /// <summary>
    /// Stamps the renderers that pass both the layer mask and the frustum test. Layer 3, for
    /// example, is tested with bit 8 of the mask. Stamps from several cameras add up, as none is
    /// ever removed here.
    /// </summary>
    private static void MarkVisible(State state, Camera camera, List<Drawn> all)
    {
        var frustum = new Frustum(camera.ViewProjection);
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(all))
            if ((camera.CullingMask & (1 << d.Renderer.GameObject.Layer)) != 0 && frustum.Intersects(d.Bounds)) d.Renderer.VisibleFrame = state.Frame;
    }

    /// <summary>
    /// Turns the stamps of all cameras into SetVisible calls, so it must run once, after the last
    /// MarkVisible of the round. Renderers that left the view are told first, then those that
    /// entered it.
    /// </summary>
    private static void FinishVisibility(State state, List<Drawn> all)
    {
        var hidden = state.Hidden;
        hidden.Clear();
        // Gathers the leavers first and removes them in a second loop, so the set is not changed
        // while it is being enumerated. A renderer that is no longer drawable leaves even if it
        // was stamped.
        foreach (var r in state.VisibleRenderers)
            if (r.VisibleFrame != state.Frame || !r.IsDrawable) hidden.Add(r);
        foreach (var r in hidden)
        {
            state.VisibleRenderers.Remove(r);
            r.SetVisible(false);
        }
        hidden.Clear();
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(all))
            // A renderer shown already is in the set: only one newly seen goes in.
            if (d.Renderer.VisibleFrame == state.Frame && !d.Renderer.IsVisible && state.VisibleRenderers.Add(d.Renderer)) d.Renderer.SetVisible(true);
    }

    /// <summary>
    /// Collects the casters and renders the map; the result becomes ShadowsReady. Casters are not
    /// tested against the camera's frustum, since an object outside the view can still throw a
    /// shadow into it.
    /// </summary>
    private static bool RenderShadows(State state, Light light, Camera camera, List<Drawn> all)
    {
        var origin = camera.Transform.Position;
        float reach = RenderSettings.ShadowDistance;
        var casters = State.Rent(state.ItemLists);
        try
        {
            foreach (ref readonly var d in CollectionsMarshal.AsSpan(all))
            {
                var r = d.Renderer;
                if (r.ShadowCastingMode == ShadowCastingMode.Off || (light.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                var bounds = d.Bounds;
                // Treats the bounds as a sphere around their centre. With extents (3, 4, 0) the
                // radius is 5, so at a reach of 50 a caster 54 away is kept and one 56 away is
                // skipped.
                if (Vector3.Distance(origin, bounds.Center) - bounds.Extents.Length() > reach) continue;
                var world = d.World;
                var mesh = d.Mesh;
                for (int s = 0; s < mesh.SubMeshCount; s++)
                    casters.Add(new DrawItem { Renderer = r, Mesh = mesh, SubMesh = s, World = world, WorldBounds = bounds });
            }
            return state.ShadowMap.Render(light, casters);
        }
        finally { State.Return(state.ItemLists, casters); }
    }

    /// <summary>
    /// Draws one camera from clearing to post-render hooks. With image handlers the scene goes into
    /// a temporary texture first, and the handlers carry it on to the real target; without them it
    /// is drawn there directly.
    /// </summary>
    private static void Draw(State state, Camera camera, List<Drawn> all)
    {
        var handlers = state.Handlers.Count > 0 ? state.Handlers.Pop() : new List<IRenderImageHandler>();
        handlers.Clear();
        var own = camera.GameObject.Components;
        // Handlers are picked before drawing because their presence decides whether an
        // intermediate texture is needed. A component that is not a Behaviour has no enabled state
        // and counts as active.
        for (int i = 0; i < own.Count; i++)
            if (own[i] is IRenderImageHandler h && !own[i].IsDestroyed && (own[i] is not Behaviour b || b.IsActiveAndEnabled)) handlers.Add(h);
        var target = camera.TargetTexture;
        RenderTexture? intermediate = handlers.Count > 0 ? RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 24) : null;
        var drawTarget = intermediate ?? target;

        state.Cameras.Push(camera);
        try
        {
            // Flushes what rlgl has batched so far while the old framebuffer is still bound;
            // otherwise those draws would land in this camera's target or be missing from the
            // copied picture.
            Rlgl.DrawRenderBatchActive();
            // A camera that keeps the colour draws over the cameras before it: its image handlers get that picture too.
            if (intermediate != null && camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) CopyPicture(target, intermediate);
            if (drawTarget != null) Raylib.BeginTextureMode(drawTarget.Target);
            Clear(camera);
            var view = camera.WorldToCameraMatrix;
            var projection = camera.ProjectionMatrix;
            Begin3D(state, view, projection);
            DrawCalls.Recorder?.BeginPass(drawTarget?.Target, camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor,
                camera.ClearFlags is not CameraClearFlags.Nothing, camera.BackgroundColor, Projection.ToRaylib(projection), Projection.ToRaylib(view));
            try
            {
                camera.Background?.Invoke(camera);
                DrawScene(state, camera, all);
            }
            finally
            {
                // Must come before EndTextureMode: End3D flushes the batch, and that has to happen
                // while the camera's target is still bound.
                End3D();
                if (drawTarget != null) Raylib.EndTextureMode();
                DrawCalls.Recorder?.EndPass();
            }
            // Runs after the texture mode has ended, so the scene is complete in the intermediate
            // texture. This call also releases that texture.
            RunImageHandlers(handlers, intermediate, target);
            var components = camera.GameObject.Components;
            // Runs with the camera still on the stack, so CurrentCamera is valid in the hooks. The
            // loop reads the count afresh at each step, as a hook may change the components.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPostRenderHandler h && !components[i].IsDestroyed && (components[i] is not Behaviour b || b.IsActiveAndEnabled)) h.OnPostRender();
        }
        finally
        {
            state.Cameras.Pop();
            handlers.Clear();
            state.Handlers.Push(handlers);
        }
    }

    /// <summary>Copies the colour of a target (null: the window) into another, scaled to its size.</summary>
    private static void CopyPicture(RenderTexture? source, RenderTexture destination)
    {
        uint from = source?.Target.Id ?? 0;
        uint to = destination.Target.Id;
        // Framebuffer 0 is the window, so a texture without a framebuffer must be turned away
        // here, or the window would be read or overwritten in its place.
        if (to == 0 || (source != null && from == 0)) return;
        // Uses the render size rather than the screen size because the blit counts framebuffer
        // pixels, which can be more than the window's logical size on high-density displays.
        int w = source?.Width ?? Raylib.GetRenderWidth(), h = source?.Height ?? Raylib.GetRenderHeight();
        RlglNative.BindFramebuffer(RlglNative.ReadFramebuffer, from);
        RlglNative.BindFramebuffer(RlglNative.DrawFramebuffer, to);
        RlglNative.BlitFramebuffer(0, 0, w, h, 0, 0, destination.Width, destination.Height, RlglNative.ColorBufferBit);
        RlglNative.BindFramebuffer(RlglNative.Framebuffer, 0);
    }

    /// <summary>
    /// Chains the handlers: with two of them, the picture goes from the intermediate to a temporary
    /// and then to the target. A null target stands for the window. Takes over the source and
    /// releases each texture as soon as its handler has run, even if that handler threw.
    /// </summary>
    private static void RunImageHandlers(List<IRenderImageHandler> handlers, RenderTexture? source, RenderTexture? target)
    {
        if (source == null) return;
        for (int i = 0; i < handlers.Count; i++)
        {
            bool last = i == handlers.Count - 1;
            // Only the last handler writes to the real target. The others get a temporary without
            // a depth buffer, as they only pass on a picture.
            var destination = last ? target : RenderTexture.GetTemporary(source.Width, source.Height, 0);
            try { handlers[i].OnRenderImage(source, destination); }
            catch (Exception ex) { Log.Error($"Exception in {handlers[i].GetType().Name}.OnRenderImage: {ex}"); }
            RenderTexture.ReleaseTemporary(source);
            if (!last) source = destination!;
        }
    }

    private static void Clear(Camera camera)
    {
        // OpenGL clears depth only while depth writes are on, and an earlier draw may have turned
        // them off.
        Rlgl.EnableDepthMask();
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color32 c = camera.BackgroundColor;
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour along with depth, so colour writes are masked
                // off meanwhile to keep the picture already there.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Opens a 3D pass: flushes the batch under the old matrices, saves the projection and loads
    /// the camera's. Must be paired with End3D, which pops that projection.
    /// </summary>
    private static void Begin3D(State state, Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Projection.ToRaylib(projection));
        // Like raylib's own 3D mode: only the projection goes on rlgl's stack (a push in model-view
        // mode saves rlgl's transform, not the view), and the view is set to identity again after.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Projection.ToRaylib(view));
        Rlgl.EnableDepthTest();
        GlState.Forget();
        // Makes each program fetch the camera values again at its first draw in this pass, and
        // only then.
        state.CameraStamp++;
    }

    /// <summary>
    /// Closes a 3D pass. The batch is flushed before the matrices change, because batched vertices
    /// are drawn with the matrices in force at the flush. A projection must have been pushed
    /// beforehand.
    /// </summary>
    internal static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        GlState.Restore();
    }

    private static void DrawScene(State state, Camera camera, List<Drawn> all)
    {
        // Tests the frustum again instead of reading VisibleFrame, which says only that some
        // camera saw the renderer and is not stamped by RenderCamera.
        var frustum = new Frustum(camera.ViewProjection);
        var eye = camera.Transform.Position;
        var items = State.Rent(state.ItemLists);
        var drawn = state.DrawnSets.Count > 0 ? state.DrawnSets.Pop() : new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        drawn.Clear();
        try
        {
            foreach (ref readonly var d in CollectionsMarshal.AsSpan(all))
            {
                var r = d.Renderer;
                if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                var bounds = d.Bounds;
                if (!frustum.Intersects(bounds)) continue;
                // Remembered even if no material ends up drawn, so a highlight can still outline a
                // renderer that is in view.
                drawn.Add(r);
                var mesh = d.Mesh;
                var world = d.World;
                bool mirrored = d.Mirrored;
                // The square root is spared because only the order matters: distances 3 and 4
                // compare just as 9 and 16 do.
                float distance = Vector3.DistanceSquared(eye, bounds.Center);
                var materials = r.MaterialList;
                // A submesh without a material slot is not drawn: with three submeshes and two
                // materials, only 0 and 1 are. An empty slot skips just its own submesh.
                for (int s = 0; s < mesh.SubMeshCount && s < materials.Count; s++)
                {
                    var m = materials[s];
                    if (m == null) continue;
                    var shader = Replacement(camera, m);
                    if (shader == null) continue;
                    items.Add(new DrawItem
                    {
                        Renderer = r, Mesh = mesh, SubMesh = s, Material = m, Shader = shader, World = world,
                        WorldBounds = bounds, Distance = distance, Queue = m.RenderQueue, Mirrored = mirrored,
                    });
                }
            }
            // Opaque draws are grouped by shader and material to spare state changes, and front to
            // back within a group; transparent ones go strictly back to front.
            items.Sort(static (a, b) =>
            {
                // Queue and then SortingOrder outrank distance, for transparent items too. Within
                // equal values, transparent items at squared distances 100 and 25 come out as 100,
                // then 25. Hash codes serve only to bring equal shaders and materials together,
                // and their order has no meaning.
                int q = a.Queue.CompareTo(b.Queue);
                if (q != 0) return q;
                int o = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
                if (o != 0) return o;
                if (a.Queue >= TransparentQueueStart) return b.Distance.CompareTo(a.Distance);
                int s = a.Shader.GetHashCode().CompareTo(b.Shader.GetHashCode());
                if (s != 0) return s;
                int m = a.Material.GetHashCode().CompareTo(b.Material.GetHashCode());
                return m != 0 ? m : a.Distance.CompareTo(b.Distance);
            });
            // Works because the list is sorted by queue first. A result of -1 means nothing is
            // transparent, so the opaque loop takes the whole list.
            int firstTransparent = items.FindIndex(i => i.Queue >= TransparentQueueStart);
            if (firstTransparent < 0) firstTransparent = items.Count;
            for (int i = 0; i < firstTransparent; i++) DrawItemNow(state, items[i], camera);
            // Skipped under a replacement shader, since outlines bring their own material and
            // would ignore the replacement.
            if (camera.ReplacementShader == null) DrawOutlines(state, camera, drawn);
            for (int i = firstTransparent; i < items.Count; i++) DrawItemNow(state, items[i], camera);
        }
        finally
        {
            State.Return(state.ItemLists, items);
            drawn.Clear();
            state.DrawnSets.Push(drawn);
        }
    }

    /// <summary>
    /// Picks the shader for a material, or null to leave it out. Without a replacement the
    /// material's own shader is used, and with an empty tag the replacement applies to everything.
    /// Otherwise the material's shader must carry the tag, and if the replacement carries it too
    /// the values must match: "Opaque" against "Opaque" draws, "Opaque" against "Transparent" does
    /// not.
    /// </summary>
    private static Shader? Replacement(Camera camera, Material m)
    {
        var replacement = camera.ReplacementShader;
        if (replacement == null) return m.Shader;
        if (camera.ReplacementTag.Length == 0) return replacement;
        var value = m.Shader.GetTag(camera.ReplacementTag);
        if (value == null) return null;
        var wanted = replacement.GetTag(camera.ReplacementTag);
        return wanted == null || wanted == value ? replacement : null;
    }

    /// <summary>
    /// For callers outside the camera loop. With a null camera the camera and light values are not
    /// refreshed, so the program draws with those it already has.
    /// </summary>
    internal static void DrawItemNow(in DrawItem item, Camera? camera) => DrawItemNow(S, item, camera);

    /// <summary>
    /// Draws one submesh, or nothing if the program is not usable or the mesh has no parts for it.
    /// Camera values are set once per program and pass, material values and GL state for each item.
    /// </summary>
    private static void DrawItemNow(State state, in DrawItem item, Camera? camera)
    {
        var program = item.Shader.Program;
        if (!program.Ensure()) return;
        var pieces = item.Mesh.Gpu.Parts(item.Mesh, item.SubMesh);
        if (pieces.IsEmpty) return;
        if (program.CameraStamp != state.CameraStamp && camera != null) SetCameraValues(state, program, camera);
        program.ApplyMaterial(item.Material);
        // An item without a renderer compares null with false and therefore receives shadows.
        program.SetReceiveShadows(item.Renderer?.ReceiveShadows != false);
        program.BindTextures(item.Material, state.ShadowsReady ? state.ShadowMap.TextureId : 0);
        GlState.Apply(GlState.For(item.Shader.Source, item.Material), item.Mirrored);
        var world = Projection.ToRaylib(item.World);
        var recorder = DrawCalls.Recorder;
        foreach (var mesh in pieces)
        {
            Raylib.DrawMesh(mesh, program.RaylibMaterial, world);
            recorder?.Draw(mesh, program.RaylibMaterial, world);
        }
    }

    private static void SetCameraValues(State state, ShaderProgram program, Camera camera)
    {
        program.CameraStamp = state.CameraStamp;
        program.Set("_WorldSpaceCameraPos", camera.Transform.Position);
        var light = state.FrameLight;
        // Shaders get the direction towards the light, hence the minus sign. Without a light,
        // straight up keeps the vector normalizable, while the zero colour removes its effect.
        var toLight = light != null ? -light.Direction : Vector3.UnitY;
        var lightColor = light != null ? light.Color.ToVector4() * light.Intensity : Vector4.Zero;
        program.Set("_LightDir", Vector3.Normalize(toLight));
        program.Set("_LightColor", lightColor with { W = 1 });
        program.Set("_AmbientColor", RenderSettings.AmbientLight.ToVector4());
        bool shadows = state.ShadowsReady && light != null;
        program.Set("_WorldToShadow", shadows ? state.ShadowMap.WorldToShadow : Matrix4x4.Identity);
        // Packs strength, bias, texel size and a soft-shadow flag. The bias is divided by the
        // map's depth range, so 0.05 over a range of 100 becomes 0.0005. Strength 0 stands for no
        // shadows.
        program.Set("_ShadowParams", new Vector4(shadows ? light!.ShadowStrength : 0f, (light?.ShadowBias ?? 0.05f) / state.ShadowMap.DepthRange,
            shadows ? 1f / state.ShadowMap.Size : 0f, shadows && light!.Shadows == LightShadows.Soft ? 1f : 0f));
        var time = (float)(Runtime.CurrentOrNull?.Time.Time ?? 0);
        // At 10 seconds this gives (0.5, 10, 20, 30).
        program.Set("_Time", new Vector4(time / 20, time, time * 2, time * 3));
        program.Set("_ScreenParams", new Vector4(camera.PixelWidth, camera.PixelHeight, 1f + 1f / camera.PixelWidth, 1f + 1f / camera.PixelHeight));
        var points = state.Points;
        int count = Light.ActivePoints(points);
        Span<Vector4> positions = stackalloc Vector4[4];
        Span<Vector4> colors = stackalloc Vector4[4];
        // Only the first count entries are filled, and _PointLightCount carries that number
        // alongside. The range travels in the W of the position.
        for (int i = 0; i < count; i++)
        {
            var point = points[i]!;
            positions[i] = new Vector4(point.Transform.Position, point.Range);
            colors[i] = point.Color.ToVector4() * point.Intensity;
        }
        program.Set("_PointLightCount", count);
        program.SetArray("_PointLightPos", positions);
        program.SetArray("_PointLightColor", colors);
    }

    /// <summary>
    /// Draws the shown highlights over the opaque items. Only renderers in the drawn set qualify,
    /// so culling mask and frustum hold for outlines as well.
    /// </summary>
    private static void DrawOutlines(State state, Camera camera, HashSet<Renderer> drawn)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null) return;
        var gone = state.Gone;
        // Drops the materials of destroyed effects, which the dictionary would otherwise keep
        // alive. The keys are gathered first so that the dictionary is not changed while being
        // enumerated.
        foreach (var e in state.OutlineMaterials.Keys) if (e.IsDestroyed) gone.Add(e);
        foreach (var e in gone) state.OutlineMaterials.Remove(e);
        gone.Clear();
        var effects = EnabledComponents<HighlightEffect>.Of(runtime);
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsShown) continue;
            var material = OutlineMaterial(state, effect);
            if (material == null) continue;
            foreach (var r in effect.GetComponentsInChildren<MeshRenderer>())
            {
                if (!drawn.Contains(r) || r.Mesh is not { } mesh) continue;
                var scale = r.Transform.LossyScale;
                for (int s = 0; s < mesh.SubMeshCount; s++)
                    DrawItemNow(state, new DrawItem
                    {
                        Renderer = r, Mesh = mesh, SubMesh = s, Material = material, Shader = material.Shader,
                        World = r.Transform.LocalToWorldMatrix, Mirrored = scale.X * scale.Y * scale.Z < 0,
                    }, camera);
            }
        }
    }

    /// <summary>
    /// Gives each effect a material of its own, made on first use. Colour and width are written at
    /// every call, so changes to the effect show in the next pass. A missing shader yields null and
    /// is looked up again next time.
    /// </summary>
    private static Material? OutlineMaterial(State state, HighlightEffect effect)
    {
        if (!state.OutlineMaterials.TryGetValue(effect, out var material))
        {
            var shader = Shader.Find("Outline/Highlight");
            if (shader == null) return null;
            material = new Material(shader) { Name = "Outline" };
            state.OutlineMaterials[effect] = material;
        }
        material.SetColor("_OutlineColor", effect.OutlineColor);
        material.SetFloat("_OutlineWidth", effect.OutlineWidth);
        return material;
    }
}
