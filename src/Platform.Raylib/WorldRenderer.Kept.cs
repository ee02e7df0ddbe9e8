using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The still part of the world kept drawn between frames. While the camera rests, the opaque models that have
/// kept their place for a while are drawn once into a target of their own, colour and depth, and every frame
/// starts by copying that back; only what moves and what is see-through is drawn afresh over it, tested against
/// the copied depth as before. A kept model that moves, changes or goes away, a camera that moves, a new window
/// size or sky throw the kept picture away. A model whose mesh says it stays where it is drawn (the islands as
/// merged) is kept as soon as the camera rests; any other waits until it has kept its place a while, as an animal
/// may stand and then walk. With none shown, the next is drawn whole in the frame the view has settled, and shown
/// in it. The sun turns slowly: the kept picture is drawn again, a slice a frame behind the one shown, before its
/// light is a shade off, so keeping it never costs a whole frame's drawing.
/// </summary>
public sealed partial class WorldRenderer
{
    /// <summary>Frames a model must keep its place before it is kept (one whose mesh is <see cref="Hearth.Platform.Mesh.Still"/>: <see cref="SettleFrames"/>).</summary>
    public const int StillFrames = 30;

    /// <summary>Frames the camera must keep its view before the still world is kept.</summary>
    public const int SettleFrames = 4;

    /// <summary>Frames the still world is drawn again over, a slice each, behind the kept picture shown.</summary>
    public const int RedrawFrames = 10;

    // The light may turn this far (radians) before the kept picture is drawn again, and no further before it is
    // dropped: a turn of a quarter of a degree shifts a lit colour by at most about one step of 255.
    private const float RedrawTurn = 0.0025f;
    private const float DropTurn = 0.005f;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBit = 0x4000, DepthBit = 0x100;

    /// <summary>Frames a model that moved off a kept picture is drawn afresh before it is kept again.</summary>
    public const int RestlessFrames = 3600;

    private Dictionary<StillKey, int> _ages = new(), _agesNext = new();
    private readonly Dictionary<int, long> _restless = new();
    private readonly HashSet<StillKey> _present = new();
    private readonly List<(MeshDrawCommand Cmd, Entry E, float Key, bool Small)> _eligible = new();
    private Kept? _front, _back, _spare;
    private readonly HashSet<uint> _copiedInto = new();
    private View _lastView;
    private int _viewFrames;

    /// <summary>
    /// Whether the still world is kept drawn between frames (on unless a check compares with drawing everything
    /// afresh). Turned on again, a kept picture is used only if it still shows the frame.
    /// </summary>
    public bool KeepStill
    {
        get => _keepStill;
        set => _keepStill = value;
    }

    private bool _keepStill = true;

    /// <summary>Opaque models of the last world pass taken from the kept picture instead of drawn.</summary>
    public int LastKept { get; private set; }

    /// <summary>Whether the last world pass started from the kept picture.</summary>
    public bool LastUsedKept { get; private set; }

    /// <summary>Kept pictures dropped so far because a model in them moved or changed (for the benchmark).</summary>
    public int KeptDropped { get; private set; }

    /// <summary>Whether the last world pass drew a slice of the still world again behind the kept picture.</summary>
    public bool LastRedrew { get; private set; }

    private readonly record struct StillKey(int Mesh, int Version, Matrix4x4 World, Color Tint);

    /// <summary>What the kept picture depends on besides its models: all of it equal, but for the light's turn.</summary>
    private readonly record struct View(
        Vector3 Position, Vector3 Target, Vector3 Up, float Fov, float Near, float Far, int Width, int Height,
        PixelRect Rect, Color Sky, Color LightColor, Color Ambient, Color FogColor, float FogStart, float FogEnd, bool FlatFaces);

    // The binding's own declaration leaves out the rectangles the native function takes (as GL: corners, not sizes).
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private static StillKey KeyOf(in MeshDrawCommand c) => new(c.Mesh.Id, c.Mesh.Version, c.World, c.Tint);

    private View ViewOf(DrawList frame, CameraState cam, int width, int height, PixelRect rect)
    {
        var l = frame.Light;
        return new View(cam.Position, cam.Target, cam.Up, cam.FieldOfView, cam.Near, cam.Far, width, height, rect,
            frame.ClearColor.WithAlpha(1), l.LightColor, l.Ambient, l.FogColor, l.FogStart, l.FogEnd, _flatFaces);
    }

    private static Vector3 LightDir(LightState l) => l.Direction.LengthSquared() > 0 ? Vector3.Normalize(l.Direction) : -Vector3.UnitY;

    private static float Turn(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));

    /// <summary>
    /// Brings the kept pictures up to date for this frame (the opaque lists filled, the light set) and draws a
    /// slice of the one being drawn again. True when the frame starts from the kept picture: it is then copied
    /// into the current target, and the opaque lists hold only what is drawn over it.
    /// </summary>
    private bool UseKept(DrawList frame, CameraState cam, int width, int height, PixelRect rect)
    {
        LastKept = 0;
        LastUsedKept = false;
        LastRedrew = false;
        var view = ViewOf(frame, cam, width, height, rect);
        _viewFrames = view == _lastView ? _viewFrames + 1 : 0;
        _lastView = view;

        // How long each model has kept its place, out of view as well: a turn of the camera finds them still.
        (_ages, _agesNext) = (_agesNext, _ages);
        _ages.Clear();
        _present.Clear();
        _groundSettled = true;
        foreach (var c in frame.Meshes)
        {
            if (!c.Mesh.Transparent && c.Tint.A >= 0.999f) Age(c);
        }

        var dir = LightDir(frame.Light);
        if (_front != null && !Holds(_front, view, dir, DropTurn))
        {
            // Models that moved off the kept picture are likely to move again: they are drawn afresh for a while.
            bool moved = false;
            foreach (var k in _front.Keys)
            {
                if (_present.Contains(k)) continue;
                _restless[k.Mesh] = _frame;
                moved = true;
            }

            if (moved) KeptDropped++;

            DropFront();
        }

        if (_back != null && !Holds(_back, view, _back.Light, float.MaxValue)) _back.Started = false;
        // While ground that stays is still coming in (the islands merging), a picture drawn now would soon be
        // drawn again with it: the new picture waits until it has all been in place a few frames.
        if (_viewFrames >= SettleFrames && _back is not { Started: true }
            && (_front == null ? _groundSettled : Turn(_front.Light, dir) > RedrawTurn || _groundSettled && Outgrown(_front)))
        {
            StartBack(view, dir);
        }

        uint dest = Rlgl.GetActiveFramebuffer();
        if (_back is { Started: true }) DrawSlice(_back, frame, cam, dest);
        if (_front == null) return false;

        // Copy the kept picture, colour and depth, into the target; what it holds is not drawn again.
        Rlgl.DrawRenderBatchActive();
        bool scissor = rect.W < width || rect.H < height;
        if (scissor) Rlgl.DisableScissorTest();
        // It may hold more than is in sight now (a panel came up over the world): only what is in sight is copied.
        var held = _front.View.Rect;
        int y = height - rect.Bottom, sx = rect.X - held.X, sy = held.Bottom - rect.Bottom;
        bool first = _copiedInto.Add(dest);
        if (first) GlErrors.Clear();
        Rlgl.BindFramebuffer(ReadFramebuffer, _front.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, dest);
        BlitFramebuffer(sx, sy, sx + rect.W, sy + rect.H, rect.X, y, rect.Right, y + rect.H, ColorBit | DepthBit);
        Rlgl.BindFramebuffer(Framebuffer, dest);
        if (scissor) Rlgl.EnableScissorTest();
        if (first && GlErrors.Take() is var error and not 0)
        {
            GiveUpKeeping(error);
            return false;
        }

        int before = _opaqueSmall.Count + _opaqueBig.Count;
        _opaqueSmall.RemoveAll(t => _front.Keys.Contains(KeyOf(t.Cmd)));
        _opaqueBig.RemoveAll(t => _front.Keys.Contains(KeyOf(t.Cmd)));
        LastKept = before - _opaqueSmall.Count - _opaqueBig.Count;
        LastUsedKept = true;
        return true;
    }

    /// <summary>
    /// Whether much ground that stays has come since the kept picture was drawn (the islands merging as the world
    /// comes in): it is then drawn again behind the one shown, with them. Models that only happen to stand still
    /// wait for the next drawing again, as they may yet move.
    /// </summary>
    private bool Outgrown(Kept kept)
    {
        long missing = 0;
        foreach (var (c, _) in _opaqueSmall)
        {
            if (c.Mesh.Still && !kept.Keys.Contains(KeyOf(c)) && Still(c)) missing += c.Mesh.VertexCount;
        }

        foreach (var (c, _, _) in _opaqueBig)
        {
            if (c.Mesh.Still && !kept.Keys.Contains(KeyOf(c)) && Still(c)) missing += c.Mesh.VertexCount;
        }

        return missing > Math.Max(OutgrownVertices, kept.Vertices / 4);
    }

    /// <summary>Still vertices left out of the kept picture that are worth drawing it again for, at the least.</summary>
    private const int OutgrownVertices = 2000;

    /// <summary>
    /// The code of keeping's collections over plain values, compiled where first used: used once here, behind
    /// the loading screen, as the first frame that keeps the world uses it (the still models picked and sorted,
    /// their keys walked, the models it holds taken out of the frame's lists, the targets copied into counted).
    /// </summary>
    private static void CompileKeeping()
    {
        var c = new MeshDrawCommand(new Hearth.Platform.Mesh("rehearsal"), Matrix4x4.Identity, Color.White);
        var restless = new Dictionary<int, long> { [c.Mesh.Id] = 1 };
        if (restless.TryGetValue(c.Mesh.Id, out _)) restless.Remove(c.Mesh.Id);
        var draws = new List<(MeshDrawCommand, Entry, float, bool)> { (c, null!, 0, true), (c, null!, 2, false), (c, null!, 1, false) };
        draws.Sort(1, 2, NearToFar);
        var kept = new Kept();
        kept.Begin(default, Vector3.UnitY, draws, (int)VerticesOf(draws));
        foreach (var k in kept.Keys) restless[k.Mesh] = k.Version;
        var small = new List<(MeshDrawCommand Cmd, Entry E)> { (c, null!) };
        var big = new List<(MeshDrawCommand Cmd, Entry E, float Key)> { (c, null!, 0) };
        small.RemoveAll(t => kept.Keys.Contains(KeyOf(t.Cmd)));
        big.RemoveAll(t => kept.Keys.Contains(KeyOf(t.Cmd)));
        new HashSet<uint>().Add(0);
        kept.Finish();
    }

    private bool Still(in MeshDrawCommand c)
    {
        if (_ages[KeyOf(c)] < (c.Mesh.Still ? SettleFrames : StillFrames)) return false;
        if (!_restless.TryGetValue(c.Mesh.Id, out long since)) return true;
        if (_frame - since <= RestlessFrames) return false;
        _restless.Remove(c.Mesh.Id);
        return true;
    }

    private void Age(in MeshDrawCommand c)
    {
        var k = KeyOf(c);
        if (!_present.Add(k)) return;
        int age = _agesNext.GetValueOrDefault(k) + 1;
        _ages[k] = age;
        if (c.Mesh.Still && age < SettleFrames) _groundSettled = false;
    }

    // Whether every model of this frame whose mesh stays has been in its place a few frames.
    private bool _groundSettled;

    /// <summary>
    /// True while a kept picture still shows this frame's still world: the same view over at least what is in
    /// sight, its models all in place.
    /// </summary>
    private bool Holds(Kept kept, View view, Vector3 dir, float turn)
    {
        var held = kept.View.Rect;
        var r = view.Rect;
        bool covers = r.X >= held.X && r.Y >= held.Y && r.Right <= held.Right && r.Bottom <= held.Bottom;
        if (!covers || kept.View != view with { Rect = held } || Turn(kept.Light, dir) > turn) return false;
        foreach (var k in kept.Keys)
        {
            if (!_present.Contains(k)) return false;
        }

        return true;
    }

    private void StartBack(View view, Vector3 dir)
    {
        _eligible.Clear();
        foreach (var (c, e) in _opaqueSmall)
        {
            if (Still(c)) _eligible.Add((c, e, 0, true));
        }

        // The big ones near to far, after the small ones, as a frame draws them.
        int smalls = _eligible.Count;
        foreach (var (c, e, key) in _opaqueBig)
        {
            if (Still(c)) _eligible.Add((c, e, key, false));
        }

        _eligible.Sort(smalls, _eligible.Count - smalls, NearToFar);
        if (_eligible.Count == 0) return;
        _back ??= _spare ?? new Kept();
        _spare = null;
        _back.Begin(view, dir, _eligible, (int)Math.Ceiling(VerticesOf(_eligible) / (double)RedrawFrames));
    }

    private static readonly IComparer<(MeshDrawCommand, Entry, float Key, bool)> NearToFar =
        Comparer<(MeshDrawCommand, Entry, float Key, bool)>.Create(static (a, b) => a.Key.CompareTo(b.Key));

    private static long VerticesOf(List<(MeshDrawCommand Cmd, Entry E, float Key, bool Small)> draws)
    {
        long sum = 0;
        foreach (var d in draws) sum += d.Cmd.Mesh.VertexCount;
        return sum;
    }

    /// <summary>Draws the next slice of the picture being drawn again into its target; the last slice makes it the one shown.</summary>
    private void DrawSlice(Kept back, DrawList frame, CameraState cam, uint dest)
    {
        LastRedrew = true;
        var v = back.View;
        var r = v.Rect;
        Rlgl.DrawRenderBatchActive();
        // The target holds only what of the view is in sight: the whole view drawn into it, shifted.
        back.Fit(r.W, r.H);
        bool scissor = r.W < v.Width || r.H < v.Height;
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(back.Target.Id);
        // The window's viewport is its drawable size, a texture's its own size: the same here as there.
        int vw = dest == 0 ? Rl.GetRenderWidth() : v.Width, vh = dest == 0 ? Rl.GetRenderHeight() : v.Height;
        Rlgl.Viewport(-r.X, -(vh - r.Bottom), vw, vh);
        if (back.Next == 0) Rl.ClearBackground(ToRl(v.Sky));

        var light = new LightState
        {
            Direction = back.Light, LightColor = v.LightColor, Ambient = v.Ambient, FogColor = v.FogColor, FogStart = v.FogStart, FogEnd = v.FogEnd,
        };
        SetLight(light, cam.Position);
        int drawn = 0;
        // With no kept picture shown this frame draws the still world afresh anyway: the picture is drawn whole
        // instead, and shown at once.
        int budget = _front == null ? int.MaxValue : back.Budget;
        while (back.Next < back.Draws.Count && (drawn == 0 || drawn < budget))
        {
            var (c, e, _, small) = back.Draws[back.Next++];
            drawn += c.Mesh.VertexCount;
            if (!small)
            {
                FlushBatches();
                DrawOpaque(c, e);
                continue;
            }

            AddToBatches(c, e);
        }

        FlushBatches();
        Rlgl.DrawRenderBatchActive();
        if (dest == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(dest);
        Rlgl.Viewport(0, 0, vw, vh);
        if (scissor) Rlgl.EnableScissorTest();
        SetLight(frame.Light, cam.Position);
        if (back.Next < back.Draws.Count) return;

        // Done: it becomes the picture shown, and the one shown until now the next to draw again.
        back.Finish();
        (_front, _back) = (back, _front);
        if (_back != null) _back.Started = false;
    }

    private void FlushBatches()
    {
        _facetBatch.Flush(_drawFaceted);
        _planarBatch.Flush(_drawPlanar);
        _smoothBatch.Flush(_drawSmooth);
    }

    private void SetLight(LightState light, Vector3 viewPos)
    {
        _smooth.SetLight(light, viewPos);
        _planar.SetLight(light, viewPos);
        _faceted.SetLight(light, viewPos);
    }

    /// <summary>
    /// The kept picture's first drawing and first copy, rehearsed behind the loading screen a step a frame: its
    /// two targets made as big as the window, a model drawn into one, and a few pixels of it copied, colour and
    /// depth, into the window's middle before the frame is drawn over them. The world's first kept frames then
    /// neither make their targets nor meet the software renderer's first copy, and a driver that refuses the copy
    /// is found here. True once done (or given up: the world has started keeping meanwhile).
    /// </summary>
    private bool RehearseKept(Hearth.Platform.Mesh sample, int step)
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (!_keepStill || _front != null || w < 4 || h < 4) return true;
        switch (step)
        {
            case 0:
                if (_back != null) return true;
                _back = new Kept();
                _back.Fit(w, h);
                return false;
            case 1:
                if (_spare != null) return false;
                _spare = new Kept();
                _spare.Fit(w, h);
                return false;
        }

        if (_back is not { Started: false } back || back.Target.Id == 0) return true;
        if (step == 2)
        {
            // Drawn as a plain frame: the kept state is left as it is.
            var frame = RehearsalFrame(sample);
            _keepStill = false;
            Rl.BeginTextureMode(back.Target);
            Rl.ClearBackground(Raylib_cs.Color.Black);
            Draw(frame, w, h);
            Rl.EndTextureMode();
            _keepStill = true;
            return !RehearseOnScreen;
        }

        Rlgl.DrawRenderBatchActive();
        GlErrors.Clear();
        Rlgl.BindFramebuffer(ReadFramebuffer, back.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, 2, 2, w / 2 - 1, h / 2 - 1, w / 2 + 1, h / 2 + 1, ColorBit | DepthBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _copiedInto.Add(0);
        if (GlErrors.Take() is var error and not 0) GiveUpKeeping(error);

        return true;
    }

    private void DropFront()
    {
        if (_front == null) return;
        // Its target is kept for the next picture; one already being drawn goes on.
        if (_back == null)
        {
            _back = _front;
            _back.Started = false;
        }
        else
        {
            _front.Dispose();
        }

        _front = null;
    }

    // A driver may refuse to copy depth between the kept target and the window (their depth formats differ): the
    // world is then drawn afresh every frame, as it always was.
    private void GiveUpKeeping(uint error)
    {
        _warn($"The still world cannot be kept between frames here (GL error 0x{error:X}); it is drawn afresh every frame.");
        _keepStill = false;
        DropKept();
    }

    private void DropKept()
    {
        _front?.Dispose();
        _back?.Dispose();
        _spare?.Dispose();
        _front = null;
        _back = null;
        _spare = null;
        _ages.Clear();
        _agesNext.Clear();
        _restless.Clear();
        _viewFrames = 0;
    }

    /// <summary>One kept picture: its target, what it was drawn with, and while it is drawn, what is left to draw.</summary>
    private sealed class Kept : IDisposable
    {
        public RenderTexture2D Target;
        public View View;
        public Vector3 Light;
        public readonly HashSet<StillKey> Keys = new();
        public readonly List<(MeshDrawCommand Cmd, Entry E, float Key, bool Small)> Draws = new();
        public int Next;
        public int Budget;
        public long Vertices;
        public bool Started;

        public void Begin(View view, Vector3 light, List<(MeshDrawCommand, Entry, float, bool)> draws, int budget)
        {
            View = view;
            Light = light;
            Draws.Clear();
            Draws.AddRange(draws);
            Keys.Clear();
            Vertices = 0;
            foreach (var (c, _, _, _) in draws)
            {
                Keys.Add(KeyOf(c));
                Vertices += c.Mesh.VertexCount;
            }

            Next = 0;
            Budget = budget;
            Started = true;
        }

        public void Finish()
        {
            Draws.Clear();
            Started = false;
        }

        // A target made ahead as big as the window serves any area of it: the picture is drawn from its corner.
        public void Fit(int w, int h)
        {
            if (Target.Id != 0 && Target.Texture.Width >= w && Target.Texture.Height >= h) return;
            if (Target.Id != 0) Rl.UnloadRenderTexture(Target);
            Target = Rl.LoadRenderTexture(w, h);
        }

        public void Dispose()
        {
            if (Target.Id != 0) Rl.UnloadRenderTexture(Target);
            Target = default;
        }
    }

    /// <summary>The GL error flag, read through the loader Raylib fills in (the binding does not offer it).</summary>
    private static unsafe class GlErrors
    {
        private static readonly delegate* unmanaged<uint> GetError = Find();

        private static delegate* unmanaged<uint> Find()
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var lib)) return null;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glGetError", out var slot)) return null;
            return (delegate* unmanaged<uint>)*(nint*)slot;
        }

        /// <summary>Forgets errors left by earlier calls.</summary>
        public static void Clear()
        {
            for (int i = 0; i < 16 && Take() != 0; i++)
            {
            }
        }

        /// <summary>The first error since the last look, 0 when none (or when the flag cannot be read).</summary>
        public static uint Take() => GetError == null ? 0 : GetError();
    }
}
