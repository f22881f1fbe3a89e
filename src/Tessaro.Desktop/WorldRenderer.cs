using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using EColor = Tessaro.Engine.Color;
using ETexture = Tessaro.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Transform = Tessaro.Engine.Transform;

namespace Tessaro.Desktop;

/// <summary>
/// Draws a world into the window: first everything in the world through the main camera, in sorting order, then
/// each screen canvas in its own order, children over parents. Textures go to the GPU once and afterwards only
/// their changed rectangles. A frame is first written down as two draw lists, the world's and the screen UI's
/// (<see cref="Prepare"/>); when both match the frame on screen and no texture changed, nothing needs drawing, and
/// a UI that stayed the same is drawn from a cached copy of itself, only where it has something.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{
    private sealed class GpuTexture(ETexture owner)
    {
        public readonly ETexture owner = owner;
        public RTexture texture;
        public long lastUsed;
        public FilterMode filter;
        public bool repeat;
        public TextureCoverage? coverage;
        public int rowsUp = int.MaxValue; // rows on the GPU while a big texture goes up in stripes
        public long stripeFrame;
    }

    // A texture this big goes to the GPU a stripe a frame instead of all in one frame: opening a big picture does
    // not stall. Until its stripe is up, a piece of it is simply not drawn (what lies below shows).
    private const long StripedFromBytes = 16L << 20, StripeBytes = 8L << 20;

    /// <summary>A layer drawn whole over others of the same place: where its pieces are opaque, those below cannot show.</summary>
    private readonly record struct Occluder(int order, Rectangle dst, TextureCoverage coverage);
    private readonly List<Occluder> occluders = new();

    private readonly World world;
    private readonly Fonts fonts;
    private readonly List<GpuTexture> live = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<(int order, int index, Renderer r)> sortBuffer = new();
    private readonly List<Canvas> canvases = new();
    private byte[] uploadBuffer = new byte[4096];
    private long frame;
    private int screenW, screenH;

    private DrawList worldList = new(), uiList = new(), shownWorld = new(), shownUi = new();
    private DrawList list;
    private RColor clear, shownClear;
    private bool worldTexturesChanged, uiTexturesChanged, uiSame, shownOnce;
    private RenderTexture2D uiCache;
    private bool uiCacheValid;
    private List<Rectangle>? uiParts;
    private readonly TextLayouts layouts;
    private int seenLoads;
    private long sceneStart;

    private readonly NumberGridCache numbers;
    private readonly PictureShader picture;

    public WorldRenderer(World world, Fonts fonts)
    {
        this.world = world;
        this.fonts = fonts;
        numbers = new NumberGridCache(fonts);
        picture = new PictureShader(fonts, numbers);
        layouts = new TextLayouts(fonts);
        list = worldList;
    }

    public NumberGridCache Numbers => numbers;

    /// <summary>Bytes sent to the GPU since the start, for the frame report and the upload tests.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>
    /// The last drawn frame's cost whatever the machine's load: the window areas filled (the clear counts 1), the
    /// draw calls, and of the areas filled those of the screen UI (its copy from the cache, or its drawing). Counted
    /// when asked (the frame report), from the frame's draw lists and how it was shown.
    /// </summary>
    public (float covered, int batches, float ui) LastCost
    {
        get
        {
            if (shownParts is { } parts)
            {
                float covered = 0, ui = 0;
                int batches = 0;
                foreach (var part in parts)
                {
                    var w = worldList.Cost(part);
                    var u = uiList.Cost(part);
                    covered += (shownPartsCleared ? part.Width * part.Height / Math.Max(1f, (float)screenW * screenH) : 0) + w.covered + u.covered;
                    batches += w.batches + u.batches;
                    ui += u.covered;
                }
                return (covered, batches, ui);
            }
            var worldCost = worldList.Cost();
            if (shownUiFromCache)
            {
                float blitted = 0;
                foreach (var a in uiList.Areas) blitted += a.Width * a.Height;
                float cached = blitted / Math.Max(1f, (float)screenW * screenH);
                return (1 + worldCost.covered + cached, worldCost.batches + 1, cached);
            }
            var uiCost = uiList.Cost();
            return (1 + worldCost.covered + uiCost.covered, worldCost.batches + uiCost.batches, uiCost.covered);
        }
    }

    // How the last frame was shown, for its cost: in these parts (and whether each was cleared first), or whole
    // with the UI copied from its cache or drawn.
    private IReadOnlyList<Rectangle>? shownParts;
    private bool shownPartsCleared, shownUiFromCache;

    /// <summary>
    /// Writes the frame down (sending changed textures to the GPU as it goes) and answers whether it differs from
    /// the frame on screen. Whenever it does, or the screen must be drawn anyway, <see cref="Present"/> draws it.
    /// </summary>
    public bool Prepare()
    {
        frame++;
        numbers.BeginFrame();
        picture.BeginFrame(frame);
        screenW = Raylib.GetScreenWidth();
        screenH = Raylib.GetScreenHeight();
        (shownWorld, worldList) = (worldList, shownWorld);
        (shownUi, uiList) = (uiList, shownUi);
        shownClear = clear;
        worldList.Reset(screenW, screenH);
        uiList.Reset(screenW, screenH);
        worldTexturesChanged = uiTexturesChanged = false;

        var cam = world.MainCamera;
        clear = cam != null ? ToRl(cam.backgroundColor) : RColor.White;
        int tilesBefore = numbers.TilesRenderedTotal, remadeBefore = picture.Remade;
        list = worldList;
        if (cam != null) DrawWorld(cam);
        if (numbers.TilesRenderedTotal != tilesBefore || picture.Remade != remadeBefore) worldTexturesChanged = true;
        list = uiList;
        DrawCanvases();
        ForgetLeftScenes();
        if (frame % 300 == 0)
        {
            Evict(olderThan: frame - 300);
            numbers.Forget(g => !g.gameObject.IsDestroyed);
            picture.Forget(olderThan: frame - 300);
            layouts.Trim();
        }
        uiSame = !uiTexturesChanged && uiList.SameAs(shownUi);
        // A UI that changed only in places (a button pressed, a few moving pieces) is redrawn into its cache only there.
        uiParts = !uiSame && !uiTexturesChanged ? uiList.ChangedSince(shownUi) : null;
        bool worldSame = !worldTexturesChanged && worldList.SameAs(shownWorld) && clear.Equals(shownClear);
        if (!uiSame && uiParts == null) uiCacheValid = false;
        ChangedParts = shownOnce && worldSame && uiParts != null ? uiParts : null;
        return !(shownOnce && worldSame && uiSame);
    }

    /// <summary>
    /// When only a few rectangles of the window changed since the frame on screen (the world held still and the UI
    /// changed in places), those rectangles; otherwise null.
    /// </summary>
    public IReadOnlyList<Rectangle>? ChangedParts { get; private set; }

    /// <summary>
    /// Draws the frame <see cref="Prepare"/> wrote down; call it between BeginDrawing and EndDrawing. With
    /// <paramref name="onlyChanged"/>, the window already holds the frame before, and only <see cref="ChangedParts"/>
    /// are drawn again.
    /// </summary>
    public void Present(bool onlyChanged = false)
    {
        if (onlyChanged && ChangedParts is { } parts)
        {
            PresentParts(parts);
            return;
        }
        shownOnce = true;
        shownParts = null;
        // A screen whose UI starts with an opaque background over the whole window needs no clearing first.
        if (worldList.Count > 0 || !uiList.CoversWindow()) Raylib.ClearBackground(clear);
        worldList.Execute(fonts);
        // A UI that changed all over is drawn straight away; one that held still or changed only in places is kept
        // in the cache, redrawn there only where it changed, and copied to the window only where it has something.
        shownUiFromCache = uiList.Count > 0 && (uiSame || uiParts != null) && CacheUi();
        if (shownUiFromCache)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            var tex = uiCache.Texture;
            foreach (var a in uiList.Areas)
                Raylib.DrawTexturePro(tex, new Rectangle(a.X, a.Y, a.Width, a.Height), a, Vector2.Zero, 0, RColor.White);
            Raylib.EndBlendMode();
        }
        else
        {
            uiCacheValid = false;
            uiList.Execute(fonts);
        }
    }

    /// <summary>
    /// Draws the changed rectangles over the frame before: in each, the world and the UI again, straight into the
    /// window. Drawing into the UI's cache first and copying it out would cost a second pass of the renderer for a
    /// few small rectangles; the cache is brought up to date again when a frame next needs it.
    /// </summary>
    private void PresentParts(IReadOnlyList<Rectangle> parts)
    {
        shownOnce = true;
        uiCacheValid = false;
        bool clearFirst = worldList.Count > 0 || !uiList.CoversWindow();
        shownParts = parts;
        shownPartsCleared = clearFirst;
        foreach (var part in parts)
        {
            Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height);
            if (clearFirst) Raylib.ClearBackground(clear);
            worldList.Execute(fonts, within: part);
            uiList.Execute(fonts, within: part);
            Raylib.EndScissorMode();
        }
    }

    // Colours blend into the cache as they would into the window, and its alpha keeps how much of what lies below
    // still shows: the cache holds premultiplied colour, copied over the world with the matching blend.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>Brings the cache up to this frame's UI: whole when it holds nothing usable, else only where the UI changed.</summary>
    private bool CacheUi()
    {
        if (uiCacheValid && uiSame) return true;
        bool whole = !uiCacheValid || uiParts == null;
        if (uiCache.Id == 0 || uiCache.Texture.Width != screenW || uiCache.Texture.Height != screenH)
        {
            if (uiCache.Id != 0) Raylib.UnloadRenderTexture(uiCache);
            uiCache = Raylib.LoadRenderTexture(screenW, screenH);
            if (uiCache.Id == 0) return false;
            whole = true;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(uiCache);
        // The cache keeps the window's row order (row 0 at the top): the window's own buffer is drawn that way
        // here, and drawing the other way round would round some texel edges of pixel art the other way.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenW, 0, screenH, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling(); // turned over, every shape winds the other way
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (whole)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            uiList.Execute(fonts, rowsFromTop: true);
        }
        else
        {
            foreach (var part in uiParts!)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height);
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                uiList.Execute(fonts, rowsFromTop: true, within: part);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        uiCacheValid = true;
        return true;
    }

    // ---- world ------------------------------------------------------------------------------------------------

    private void DrawWorld(Camera cam)
    {
        world.CollectComponents(renderers);
        sortBuffer.Clear();
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].isActiveAndEnabled) sortBuffer.Add((renderers[i].sortingOrder, i, renderers[i]));
        sortBuffer.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        var view = cam.ViewRect;
        FindOccluders(cam, view);
        pictureStart = pictureEnd = 0;
        for (int n = 0; n < sortBuffer.Count; n++)
        {
            var r = sortBuffer[n].r;
            if (n < pictureEnd && pictureTakes[n - pictureStart]) continue; // drawn with the picture's pattern
            if (!InView(r.bounds, view)) continue;
            switch (r)
            {
                case SpriteRenderer s when s.sprite != null && DrawPicture(cam, view, s, n): break;
                case SpriteRenderer s when s.sprite != null: DrawSprite(cam, s, n); break;
                case TiledRenderer t when t.texture != null: DrawTiled(cam, t); break;
                case GridText g: numbers.Draw(g, cam, view, screenH, list, dst => HiddenBelow(n, dst)); break;
            }
        }
    }

    private static bool InView(Bounds b, Rect view) => !(b.max.X < view.xMin || b.min.X > view.xMax || b.max.Y < view.yMin || b.min.Y > view.yMax);

    /// <summary>The big untinted whole-texture sprites: each hides what lies below its opaque pieces.</summary>
    private void FindOccluders(Camera cam, Rect view)
    {
        occluders.Clear();
        for (int n = 0; n < sortBuffer.Count; n++)
        {
            if (sortBuffer[n].r is not SpriteRenderer { sprite: { } sprite } s || !InView(s.bounds, view)) continue;
            if (s.color != EColor.white || !WholeSprite(sprite)) continue;
            Gpu(sprite.texture, repeat: false);
            if ((sprite.texture.BackendHandle as GpuTexture)?.coverage is not { } coverage) continue;
            var b = s.bounds;
            occluders.Add(new Occluder(n, ScreenRect(cam, b.min, b.max), coverage));
        }
    }

    private static bool SamePlace(Rectangle a, Rectangle b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    /// <summary>The opaque pieces of the first layer after position <paramref name="order"/> drawn over just the same window rectangle.</summary>
    private TextureCoverage? CoverAbove(int order, Rectangle dst)
    {
        foreach (var o in occluders)
            if (o.order > order && SamePlace(o.dst, dst)) return o.coverage;
        return null;
    }

    /// <summary>Whether a window rectangle drawn at position <paramref name="order"/> lies wholly under opaque pieces of a later layer.</summary>
    private bool HiddenBelow(int order, Rectangle r)
    {
        foreach (var o in occluders)
        {
            if (o.order <= order) continue;
            var d = o.dst;
            if (r.X < d.X || r.Y < d.Y || r.X + r.Width > d.X + d.Width || r.Y + r.Height > d.Y + d.Height) continue;
            float pw = d.Width / TextureCoverage.Pieces, ph = d.Height / TextureCoverage.Pieces;
            int kx0 = (int)MathF.Floor((r.X - d.X) / pw), kx1 = (int)MathF.Ceiling((r.X + r.Width - d.X) / pw) - 1;
            // Pieces count rows from the layer's bottom edge.
            int ky0 = (int)MathF.Floor((d.Y + d.Height - (r.Y + r.Height)) / ph), ky1 = (int)MathF.Ceiling((d.Y + d.Height - r.Y) / ph) - 1;
            bool all = true;
            for (int ky = Math.Max(0, ky0); ky <= Math.Min(TextureCoverage.Pieces - 1, ky1) && all; ky++)
                for (int kx = Math.Max(0, kx0); kx <= Math.Min(TextureCoverage.Pieces - 1, kx1) && all; kx++)
                    all = o.coverage.Hides(kx, ky);
            if (all) return true;
        }
        return false;
    }

    private Rectangle ScreenRect(Camera cam, Vector3 min, Vector3 max)
    {
        var a = cam.WorldToScreenPoint(min);
        var b = cam.WorldToScreenPoint(max);
        float x0 = a.X, x1 = b.X, y0 = screenH - b.Y, y1 = screenH - a.Y;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Cell outlines as one-pixel lines, only those on screen.</summary>
    private void DrawGridLines(Rectangle dst, Vector2 tiling, float cellPx, Engine.Color color)
    {
        var c = ToRl(color);
        float stepX = dst.Width / tiling.X, stepY = dst.Height / tiling.Y;
        float top = Math.Max(0, dst.Y), bottom = Math.Min(screenH, dst.Y + dst.Height);
        float left = Math.Max(0, dst.X), right = Math.Min(screenW, dst.X + dst.Width);
        if (top >= bottom || left >= right) return;
        int i0 = Math.Max(0, (int)MathF.Floor((left - dst.X) / stepX)), i1 = Math.Min((int)tiling.X, (int)MathF.Ceiling((right - dst.X) / stepX));
        for (int i = i0; i <= i1; i++)
            list.Rect(new Rectangle(MathF.Round(dst.X + i * stepX), top, 1, bottom - top), c);
        int j0 = Math.Max(0, (int)MathF.Floor((top - dst.Y) / stepY)), j1 = Math.Min((int)tiling.Y, (int)MathF.Ceiling((bottom - dst.Y) / stepY));
        for (int j = j0; j <= j1; j++)
            list.Rect(new Rectangle(left, MathF.Round(dst.Y + j * stepY), right - left, 1), c);
    }

    private void DrawSprite(Camera cam, SpriteRenderer s, int order)
    {
        if (s.color.a <= 0.001f) return; // faded out entirely: nothing to draw
        var sprite = s.sprite!;
        var tex = Gpu(sprite.texture, repeat: false);
        if (sprite.texture.cellStamp is { } stamp)
        {
            if (!BeginStamped(stamp)) return;
            DrawSpriteQuads(cam, s, order, tex);
            list.StampOff();
            return;
        }
        DrawSpriteQuads(cam, s, order, tex);
    }

    private void DrawSpriteQuads(Camera cam, SpriteRenderer s, int order, RTexture tex)
    {
        var sprite = s.sprite!;
        var b = s.bounds;
        var dst = ScreenRect(cam, b.min, b.max);
        bool whole = WholeSprite(sprite);
        var own = (sprite.texture.BackendHandle as GpuTexture)?.coverage;
        var above = CoverAbove(order, dst);
        if (!whole || (own == null && above == null))
        {
            var src = new Rectangle(sprite.rect.x, sprite.rect.y, sprite.rect.width, -sprite.rect.height);
            list.Texture(tex, src, dst, Vector2.Zero, 0, ToRl(s.color));
            return;
        }
        DrawPieces(tex, dst, own, above, ToRl(s.color));
    }

    /// <summary>
    /// A big layer drawn piece by piece: only the pieces in the window that show anything and that no opaque piece
    /// of a layer above hides, each row's neighbours joined into one quad; through <paramref name="shader"/> in
    /// <paramref name="state"/> when given.
    /// </summary>
    private void DrawPieces(RTexture tex, Rectangle dst, TextureCoverage? own, TextureCoverage? above, RColor color,
        DrawList.IQuadShader? shader = null, int state = 0)
    {
        const int n = TextureCoverage.Pieces;
        float pw = dst.Width / n, ph = dst.Height / n;
        float tw = (float)tex.Width / n, th = (float)tex.Height / n;
        int kx0 = Math.Max(0, (int)MathF.Floor(-dst.X / pw)), kx1 = Math.Min(n - 1, (int)MathF.Floor((screenW - dst.X) / pw));
        int ky0 = Math.Max(0, (int)MathF.Floor((dst.Y + dst.Height - screenH) / ph)), ky1 = Math.Min(n - 1, (int)MathF.Floor((dst.Y + dst.Height) / ph));
        for (int ky = ky0; ky <= ky1; ky++)
        {
            float top = dst.Y + dst.Height - (ky + 1) * ph;
            for (int kx = kx0; kx <= kx1; kx++)
            {
                if (!Drawn(kx, ky)) continue;
                int end = kx;
                while (end + 1 <= kx1 && Drawn(end + 1, ky)) end++;
                var src = new Rectangle(kx * tw, ky * th, (end + 1 - kx) * tw, -th);
                var piece = new Rectangle(dst.X + kx * pw, top, (end + 1 - kx) * pw, ph);
                if (shader != null) list.Shaded(shader, state, tex, src, piece, color);
                else list.Texture(tex, src, piece, Vector2.Zero, 0, color);
                kx = end;
            }
        }

        bool Drawn(int kx, int ky) => (own == null || own.Shows(kx, ky)) && (above == null || !above.Hides(kx, ky));
    }

    private void DrawTiled(Camera cam, TiledRenderer t)
    {
        var b = t.bounds;
        var dst = ScreenRect(cam, b.min, b.max);
        // Lines closer together than a few pixels only make a moiré: they fade out as the picture shrinks.
        float cellPx = Math.Min(dst.Width / Math.Max(1f, t.tiling.X), dst.Height / Math.Max(1f, t.tiling.Y));
        float fade = Math.Clamp((cellPx - 5f) / 7f, 0f, 1f);
        if (fade <= 0f) return;
        if (t.outlineColor is { } line && cellPx >= 10f)
        {
            DrawGridLines(dst, t.tiling, cellPx, line.WithAlpha(line.a * t.color.a * fade));
            return;
        }
        var tex = Gpu(t.texture!, repeat: true);
        var src = new Rectangle(0, 0, t.texture!.Width * t.tiling.X, -t.texture.Height * t.tiling.Y);
        list.Texture(tex, src, dst, Vector2.Zero, 0, ToRl(t.color.WithAlpha(t.color.a * fade)));
    }

    // ---- canvases ---------------------------------------------------------------------------------------------

    private void DrawCanvases()
    {
        world.CollectComponents(canvases);
        canvases.RemoveAll(c => !c.isActiveAndEnabled || c.worldSpace);
        canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        // The canvases were fitted to the window at the start of the frame, before its input was read.
        foreach (var c in canvases) DrawNode(c.transform, 1f, new Rect(0, 0, screenW, screenH));
    }

    private void DrawNode(Transform t, float alpha, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.alpha;
        if (alpha <= 0.001f) return;
        var rt = go.rectTransform;
        // Inside a masked strip (the palette), what lies well outside the mask cannot show: a long palette costs
        // only the buttons in view. The margin keeps shadows and labels that reach past a control's own box.
        if (rt != null && NeedsClip(clip) && OutsideClip(rt.WorldRect(), clip)) return;
        if (rt != null)
        {
            foreach (var c in go.Components)
            {
                if (!c.enabled) continue;
                switch (c)
                {
                    case Engine.Image img: DrawImage(img, rt, alpha, clip); break;
                    case RawImage raw: DrawRaw(raw, rt, alpha, clip); break;
                    case Text txt: DrawText(txt, rt, alpha, clip); break;
                    case ParticleBurst burst: DrawBurst(burst, alpha); break;
                }
            }
        }
        var childClip = clip;
        if (rt != null && go.GetComponent<RectMask>() != null) childClip = Rect.Intersect(clip, rt.WorldRect());
        if (childClip.width <= 0 || childClip.height <= 0) return;
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), alpha, childClip);
    }

    private static bool OutsideClip(Rect r, Rect clip)
    {
        float m = Math.Max(r.width, r.height) * 0.5f;
        return r.xMax + m < clip.x || r.x - m > clip.xMax || r.yMax + m < clip.y || r.y - m > clip.yMax;
    }

    private void BeginClip(Rect clip)
    {
        list.ClipOn((int)MathF.Floor(clip.x), (int)MathF.Floor(screenH - clip.yMax), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
    }

    private bool NeedsClip(Rect clip) => clip.x > 0 || clip.y > 0 || clip.xMax < screenW || clip.yMax < screenH;

    private Rectangle ToScreen(Rect r) => new(r.x, screenH - r.yMax, r.width, r.height);

    private static EColor Pressed(Graphic g, EColor c)
    {
        var s = g.GetComponent<Selectable>();
        if (s != null && s.IsPressed && s.targetGraphic == g) return new EColor(c.r * 0.85f, c.g * 0.85f, c.b * 0.85f, c.a);
        if (s != null && !s.interactable && s.targetGraphic == g) return new EColor(c.r, c.g, c.b, c.a * 0.5f);
        return c;
    }

    private void DrawImage(Engine.Image img, RectTransform rt, float alpha, Rect clip)
    {
        var color = Pressed(img, img.color);
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0.001f) return;
        var world = rt.WorldRect();
        if (world.width <= 0.5f || world.height <= 0.5f) return;
        float scale = MathF.Abs(rt.transform.lossyScale.X);
        bool clipped = NeedsClip(clip);
        if (clipped) BeginClip(clip);

        var r = world;
        if (img.type == ImageType.Filled && img.fillAmount < 1f)
        {
            if (img.fillAmount <= 0f) { if (clipped) list.ClipOff(); return; }
            r = img.fillMethod == FillMethod.Vertical ? r with { height = r.height * img.fillAmount } : r with { width = r.width * img.fillAmount };
        }

        if (img.sprite == null)
        {
            var dst = ToScreen(r);
            float radius = img.cornerRadius * scale;
            if (img.shadow > 0) DrawShadow(dst, radius, img.shadow * scale, color.a);
            DrawRounded(dst, radius, ToRl(color));
            if (img.outlineWidth > 0)
                list.RoundedLines(dst, Roundness(dst, radius), 12, img.outlineWidth * scale, ToRl(img.outlineColor.WithAlpha(img.outlineColor.a * alpha)));
        }
        else
        {
            var sprite = img.sprite;
            var tex = Gpu(sprite.texture, repeat: false);
            var srcRect = sprite.rect;
            var dstRect = world;
            if (img.preserveAspect)
            {
                float sa = (float)srcRect.width / srcRect.height, da = world.width / world.height;
                dstRect = sa > da
                    ? new Rect(world.x, world.y + (world.height - world.width / sa) / 2, world.width, world.width / sa)
                    : new Rect(world.x + (world.width - world.height * sa) / 2, world.y, world.height * sa, world.height);
            }
            float fw = 1, fh = 1;
            if (img.type == ImageType.Filled)
            {
                if (img.fillMethod == FillMethod.Vertical) fh = img.fillAmount; else fw = img.fillAmount;
            }
            var src = new Rectangle(srcRect.x, srcRect.y + srcRect.height * (1 - fh), srcRect.width * fw, -srcRect.height * fh);
            var dst = ToScreen(new Rect(dstRect.x, dstRect.y, dstRect.width * fw, dstRect.height * fh));
            float rot = rt.transform.rotationZ;
            if (img.shadow > 0) DrawShadow(dst, img.cornerRadius * scale, img.shadow * scale, color.a);
            if (rot != 0)
            {
                var centre = new Vector2(dst.X + dst.Width / 2, dst.Y + dst.Height / 2);
                var moved = new Rectangle(centre.X, centre.Y, dst.Width, dst.Height);
                list.Texture(tex, src, moved, new Vector2(dst.Width / 2, dst.Height / 2), -rot, ToRl(color));
            }
            else list.Texture(tex, src, dst, Vector2.Zero, 0, ToRl(color));
        }
        if (clipped) list.ClipOff();
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    private void DrawRounded(Rectangle r, float radius, RColor c)
    {
        if (radius <= 0.5f) list.Rect(r, c);
        else list.Rounded(r, Roundness(r, radius), 10, c);
    }

    // One soft layer below and a little to the side of the shape: enough depth, at the cost of a single fill.
    private void DrawShadow(Rectangle r, float radius, float offset, float alpha)
    {
        var s = new Rectangle(r.X - 1, r.Y + offset * 0.9f, r.Width + 2, r.Height + 1);
        DrawRounded(s, radius + 1, new RColor(40, 20, 60, (int)(44 * alpha)));
    }

    private void DrawBurst(ParticleBurst burst, float alpha)
    {
        var t = burst.transform;
        float scale = MathF.Abs(t.lossyScale.X);
        foreach (var p in burst.Pieces)
        {
            var w = t.TransformPoint(new Vector3(p.position, 0));
            float fade = Math.Clamp((p.life - p.age) / 0.5f, 0f, 1f) * alpha;
            var c = p.color.WithAlpha(p.color.a * fade);
            var size = p.size * scale;
            // A spinning piece shows its edge now and then: squash it with the spin.
            float squash = 0.35f + 0.65f * MathF.Abs(MathF.Cos(p.angle * 2.3f * Mathf.Deg2Rad));
            var rect = new Rectangle(w.X, screenH - w.Y, size.X, size.Y * squash);
            list.RectPro(rect, new Vector2(rect.Width / 2, rect.Height / 2), p.angle, ToRl(c));
        }
    }

    private void DrawRaw(RawImage raw, RectTransform rt, float alpha, Rect clip)
    {
        if (raw.texture == null) return;
        var uvr = raw.uvRect;
        var tex = Gpu(raw.texture, repeat: uvr.x < 0 || uvr.y < 0 || uvr.xMax > 1 || uvr.yMax > 1);
        var color = raw.color.WithAlpha(raw.color.a * alpha);
        var uv = raw.uvRect;
        var t = raw.texture;
        var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, -uv.height * t.Height);
        bool clipped = NeedsClip(clip);
        if (clipped) BeginClip(clip);
        list.Texture(tex, src, ToScreen(rt.WorldRect()), Vector2.Zero, 0, ToRl(color));
        if (clipped) list.ClipOff();
    }

    private void DrawText(Text txt, RectTransform rt, float alpha, Rect clip)
    {
        if (string.IsNullOrEmpty(txt.text)) return;
        var color = txt.color.WithAlpha(txt.color.a * alpha);
        if (color.a <= 0.001f) return;
        float scale = MathF.Abs(rt.transform.lossyScale.Y);
        float px = txt.fontSize * scale;
        if (px < 2f) return;
        var box = ToScreen(rt.WorldRect());
        // Wrapped text keeps half a letter's room from each side, clear of rounded corners.
        var layout = layouts.Of(txt.text, txt.fontStyle == FontStyle.Bold ? (byte)1 : (byte)0, px,
            txt.wrap ? box.Width - px : null, box.Height, txt.lineSpacing);
        px = layout.px;
        float lineH = px * 1.2f * txt.lineSpacing;
        float total = lineH * layout.lineWidths.Length;
        int a = (int)txt.alignment;
        int row = a / 3, colA = a % 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.Y + box.Height - total };
        bool clipped = NeedsClip(clip);
        if (clipped) BeginClip(clip);
        var c = ToRl(color);
        for (int line = 0, run = 0; line < layout.lineWidths.Length; line++)
        {
            float w = layout.lineWidths[line];
            float x = colA switch { 0 => box.X, 1 => box.X + (box.Width - w) / 2, _ => box.X + box.Width - w };
            float top = y + (lineH - px) / 2;
            // A line may mix text and icons: each run is drawn with its own font.
            for (; run < layout.runs.Length && layout.runs[run].line == line; run++)
            {
                var r = layout.runs[run];
                list.Text(r.font, r.text, new Vector2(x + r.x, top), px, r.width, c);
            }
            y += lineH;
        }
        if (clipped) list.ClipOff();
    }

    // ---- textures ---------------------------------------------------------------------------------------------

    private RTexture Gpu(ETexture t, bool repeat)
    {
        var g = t.BackendHandle as GpuTexture;
        if (t.TakeUpload(out var region, out var whole) || g == null)
        {
            if (g == null || whole || g.texture.Width != t.Width || g.texture.Height != t.Height)
            {
                if (g != null) Raylib.UnloadTexture(g.texture);
                else { g = new GpuTexture(t); live.Add(g); t.BackendHandle = g; }
                g.filter = (FilterMode)(-1);
                g.repeat = false;
                g.coverage = TextureCoverage.Worth(t) ? new TextureCoverage() : null;
                if (list == worldList && g.coverage != null && (long)t.Width * t.Height * 4 >= StripedFromBytes)
                {
                    g.texture = CreateEmpty(t);
                    g.rowsUp = 0;
                    g.stripeFrame = 0;
                    region = default;
                }
                else
                {
                    g.texture = Create(t);
                    g.rowsUp = int.MaxValue;
                    UploadedBytes += (long)t.Width * t.Height * 4;
                    region = new RectInt(0, 0, t.Width, t.Height);
                }
            }
            else if (!region.IsEmpty)
            {
                // Rows still waiting for their stripe go up with it.
                if (g.rowsUp < t.Height) region = Clamp(region, t) is { IsEmpty: false } r && r.y < g.rowsUp ? new RectInt(r.x, r.y, r.width, Math.Min(r.yMax, g.rowsUp) - r.y) : default;
                if (!region.IsEmpty) UploadRegion(g.texture, t, region);
            }
            if (g.coverage != null && !region.IsEmpty) g.coverage.Recount(t, Clamp(region, t), g.rowsUp);
            TextureChanged();
        }
        if (g.rowsUp < t.Height && g.stripeFrame != frame) UploadStripe(g, t);
        if (g.filter != t.filterMode)
        {
            TextureChanged();
            g.filter = t.filterMode;
            Raylib.SetTextureFilter(g.texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (g.repeat != repeat)
        {
            TextureChanged();
            g.repeat = repeat;
            Raylib.SetTextureWrap(g.texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        g.lastUsed = frame;
        return g.texture;
    }

    private static RTexture Create(ETexture t)
    {
        fixed (byte* p = t.RawData)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>A texture of the list being written changed on the GPU: its frame differs from the one on screen.</summary>
    private void TextureChanged()
    {
        if (list == uiList) uiTexturesChanged = true;
        else worldTexturesChanged = true;
    }

    /// <summary>The next stripe of a big texture: whole rows of pieces, about <see cref="StripeBytes"/> of them.</summary>
    private void UploadStripe(GpuTexture g, ETexture t)
    {
        g.stripeFrame = frame;
        var coverage = g.coverage!;
        int wanted = (int)Math.Max(1, StripeBytes / (t.Width * 4L)), from = g.rowsUp, to = from;
        for (int ky = 0; ky < TextureCoverage.Pieces && to < Math.Min(t.Height, from + wanted); ky++) to = Math.Max(to, coverage.RowsThrough(ky));
        if (from == 0 && to == 0) to = Math.Min(t.Height, wanted);
        to = Math.Min(t.Height, to);
        var stripe = new RectInt(0, from, t.Width, to - from);
        UploadRegion(g.texture, t, stripe);
        g.rowsUp = to >= t.Height ? int.MaxValue : to;
        coverage.Recount(t, stripe, g.rowsUp);
        worldTexturesChanged = true;
    }

    private static RTexture CreateEmpty(ETexture t)
    {
        uint id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        return new RTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static RectInt Clamp(RectInt r, ETexture t)
    {
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y), x1 = Math.Min(t.Width, r.xMax), y1 = Math.Min(t.Height, r.yMax);
        return x1 > x0 && y1 > y0 ? new RectInt(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Sends only the changed rectangle, packed row by row.</summary>
    private void UploadRegion(RTexture gpu, ETexture t, RectInt r)
    {
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y), x1 = Math.Min(t.Width, r.xMax), y1 = Math.Min(t.Height, r.yMax);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        int bytes = w * h * 4;
        if (uploadBuffer.Length < bytes) uploadBuffer = new byte[Math.Max(bytes, uploadBuffer.Length * 2)];
        var src = t.RawData;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(src, ((y0 + y) * t.Width + x0) * 4, uploadBuffer, y * w * 4, w * 4);
        fixed (byte* p = uploadBuffer)
            Raylib.UpdateTextureRec(gpu, new Rectangle(x0, y0, w, h), p);
        UploadedBytes += bytes;
    }

    /// <summary>
    /// A scene's textures go with it: two frames into a new scene, whatever it has not drawn is dropped from the GPU
    /// (and its CPU pixels may go too), so that visits to big pictures leave nothing behind. The thumbnails that
    /// outlive scenes upload again when they are next drawn.
    /// </summary>
    private void ForgetLeftScenes()
    {
        if (world.Scenes.LoadCount != seenLoads)
        {
            seenLoads = world.Scenes.LoadCount;
            sceneStart = frame;
        }
        if (frame != sceneStart + 2) return;
        Evict(olderThan: sceneStart);
        numbers.Forget(g => !g.gameObject.IsDestroyed);
        picture.Forget(olderThan: sceneStart);
    }

    private void Evict(long olderThan)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var g = live[i];
            if (g.lastUsed >= olderThan) continue;
            Raylib.UnloadTexture(g.texture);
            live.RemoveAt(i);
            // Should the texture be drawn again, it uploads itself whole.
            g.owner.BackendHandle = null;
            g.owner.RequestFullUpload();
        }
    }

    private static RColor ToRl(EColor c) =>
        new(Engine.Color.ToByte(c.r), Engine.Color.ToByte(c.g), Engine.Color.ToByte(c.b), Engine.Color.ToByte(c.a));

    public void Dispose()
    {
        foreach (var g in live) Raylib.UnloadTexture(g.texture);
        live.Clear();
        numbers.Dispose();
        picture.Dispose();
        stampShader.Dispose();
        if (uiCache.Id != 0) Raylib.UnloadRenderTexture(uiCache);
        uiCache = default;
    }
}
