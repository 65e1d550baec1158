/*
 * Turns the engine's current UI state into raylib draw calls, after the 3D scene has been drawn.
 * Draw switches to a separate render batch, runs DrawAll and then hands raylib's own batch back.
 * DrawAll walks the canvases with the recursive DrawTree, then the immediate-mode items, then the
 * overlays, so what comes later covers what came earlier. These paths share a few helpers: Panel
 * for flat shapes, DrawText for text laid out on each call, and DrawFitted for text whose wrapped
 * lines are cached. The batch, the UTF-8 buffer and the fitting font are shared mutable state, so
 * calls must not overlap.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Busline.Desktop.Rendering;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.UI;
using Raylib_cs;

namespace Busline.Desktop.UiDrawing;

/// <summary>
/// Draws the UI over the 3D view: every canvas in sort order (images with fill, raw images, texts,
/// progress bars, buttons tinted when pressed or disabled), then the immediate-mode widgets, then the
/// overlays of outside services on top. Window pixels, origin top left.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Step from one line to the next as a multiple of the pixel size: 20 px text advances 23 px
    /// per line.
    /// </summary>
    private const float LineSpacing = 1.15f;
    private readonly FontSet _fonts;
    /// <summary>
    /// Holds one encoded line at a time: a span from Encode must be used up before the next Encode
    /// or Width call overwrites it.
    /// </summary>
    private readonly Utf8Buffer _utf8 = new();
    private readonly TextureCache _textures;
    private readonly TextFitter _fitter;
    /// <summary>
    /// Font and size that the fitter's measuring delegate reads, since the delegate itself receives
    /// only the text. DrawFitted sets both before each Fit.
    /// </summary>
    private Font _fitFont;
    private float _fitSize;
    private const int BatchQuads = 16384;
    /// <summary>
    /// Null until the first Draw, then owned here until Dispose. It lives in native memory because
    /// rlgl keeps the pointer while the batch is active, and a managed object could be moved by the
    /// garbage collector.
    /// </summary>
    private unsafe RenderBatch* _batch;

    public UiRenderer(string contentFolder, Log log)
    {
        _fonts = new FontSet(Path.Combine(contentFolder, "fonts"));
        // The lambda reads the two fields when it is called, not now, so one fitter serves every
        // font and size.
        _fitter = new TextFitter(s => Width(_fitFont, s, _fitSize));
        if (!_fonts.HasTrueType) log.Warning("The UI font is missing from content/fonts; using raylib's built-in font.");
        _textures = new TextureCache(Path.Combine(contentFolder, "textures"), log);
    }

    public FontSet Fonts => _fonts;

    /// <summary>
    /// The draw calls the last UI frame handed to the GL (the draws of its batch: one more at every change
    /// of texture, so one per run of pictures and panels between texts of another font).
    /// </summary>
    public int LastDrawCalls { get; private set; }

    public unsafe void Draw(GameEngine engine)
    {
        // The UI has a batch of its own, so its draws can be counted; setting it flushes the scene's.
        if (_batch == null)
        {
            // Alloc leaves the memory uninitialised; the next line fills the whole struct before
            // anything reads it.
            _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        }
        Rlgl.SetRenderBatchActive(_batch);
        // Plain and rounded panels are drawn from the atlas's white square, so they join the pictures' draws.
        var shapes = Raylib.GetShapesTexture();
        var shapesSource = Raylib.GetShapesTextureRectangle();
        if (_textures.White is { } white) Raylib.SetShapesTexture(white.Texture, white.Source);
        DrawAll(engine);
        // The shapes texture is global raylib state, so it is put back or later shape drawing
        // outside the UI would sample the atlas.
        Raylib.SetShapesTexture(shapes, shapesSource);
        // Counted while the batch is still active: switching back to the default batch below
        // flushes this one and resets its counter. Entries without vertices are skipped because
        // they draw nothing.
        int draws = 0;
        for (int i = 0; i < _batch->DrawCounter; i++)
            if (_batch->Draws[i].VertexCount > 0) draws++;
        LastDrawCalls = draws;
        Rlgl.SetRenderBatchActive(null);
    }

    private void DrawAll(GameEngine engine)
    {
        _fonts.BeginFrame(engine.Clock.FrameCount);
        var canvases = engine.Ui.Canvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var scale = canvas.Scale;
            // A canvas root gets the whole window as its rectangle; the true flag makes DrawTree
            // use that even if the root has a UiRect.
            DrawTree(canvas.Object, scale, new UiRectangle(0, 0, engine.ScreenWidth, engine.ScreenHeight), true);
        }
        DrawGui(engine.Ui.Gui, engine.Input.PointerPosition, engine.Input.PointerHeld);
        var overlays = engine.Ui.CollectOverlays();
        for (int i = 0; i < overlays.Count; i++) DrawOverlay(overlays[i]);
    }

    /// <summary>
    /// Draws an object's own graphics first and its children after, so children lie on top. An
    /// inactive or destroyed object hides its whole subtree. An object without a UiRect takes its
    /// parent's rectangle and passes it on, so plain grouping objects do not disturb the layout.
    /// </summary>
    private void DrawTree(SceneObject o, float scale, UiRectangle parentRect, bool isCanvas)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rectComp = o.Get<UiRect>();
        var rect = isCanvas || rectComp == null ? parentRect : rectComp.ScreenRect;
        // A turned widget turns everything drawn for it and under it (a steering wheel's spokes and
        // marks): the turn about its pivot goes on the drawing matrix, so rounded panels stay round too.
        var pivot = rectComp != null ? new Vector2(rect.X + rect.Width * rectComp.pivot.X, rect.Y + rect.Height * rectComp.pivot.Y) : rect.Center;
        // Negated because y points down here, where a positive Rotatef turns clockwise: a Z angle
        // of 30 becomes -30 and shows as counter-clockwise.
        float rotation = o.Transform.LocalRotation != Quaternion.Identity ? -o.Transform.LocalEulerAngles.Z : 0f;
        bool turned = MathF.Abs(rotation) > 1e-4f;
        if (turned)
        {
            // The last call acts on the points first: the pivot moves to the origin, the turn is
            // made, and the pivot moves back. Nested turns add up through the matrix stack.
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.Enabled || g.IsDestroyed) continue;
            var colour = g.EffectiveColor;
            var button = o.Get<UiButton>();
            // An enabled button alone decides the tint; pointer triggers count only when there is
            // no button or it is disabled as a component. A button that is not interactable shows
            // the disabled tint even while pressed.
            if (button != null && button.Enabled)
            {
                if (!button.IsInteractable) colour = ColourMath.Multiply(colour, button.disabledTint);
                else if (button.IsPressed) colour = ColourMath.Multiply(colour, button.pressedTint);
            }
            else if (o.Get<UiPointerTriggers>() is { IsPressed: true } held) colour = ColourMath.Multiply(colour, held.pressedTint);
            // Nearly transparent graphics are skipped, but not a progress bar: this colour is only
            // its track, and the fill has a colour of its own.
            if (colour.A <= 0.002f && g is not UiProgressBar) continue;
            switch (g)
            {
                case UiImage img: DrawImage(img, rect, colour, scale); break;
                case UiRawImage raw: DrawTextured(_textures.Get(raw.texture), rect, colour, 0f); break;
                case UiText txt:
                    // Fitted text is cut to the box's height and its lines are cached; plain text
                    // is wrapped again on each draw and may run past the box's top and bottom.
                    if (txt.fit) DrawFitted(txt.text, rect, txt.fontSize * scale, txt.bold, txt.alignment, colour);
                    else DrawText(txt.text, rect, txt.fontSize * scale, txt.bold, txt.alignment, colour);
                    break;
                case UiProgressBar bar: DrawBar(bar, rect, colour, scale); break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.Child(i).Object;
            // A canvas inside a canvas is drawn on its own, in its sort order.
            if (child.Get<UiCanvas>() != null) continue;
            DrawTree(child, scale, rect, false);
        }
        // Popped only after the children are drawn, so they turn with the parent. The early return
        // above comes before the push, which keeps the two paired.
        if (turned) Rlgl.PopMatrix();
    }

    // ---- images -----------------------------------------------------------------------------------------

    private void DrawImage(UiImage img, UiRectangle rect, Rgba colour, float scale)
    {
        var tex = _textures.Get(img.sprite);
        float fill = img.fillMethod == FillMethod.None ? 1f : img.fillAmount;
        if (fill <= 0f) return;
        var c = ColourMath.ToColor(colour);
        // A full radial image skips the fan and is drawn below like an unfilled one. The corner
        // radius matters only without a texture, as textured images are not rounded.
        if (img.fillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(tex, rect, fill, c, tex is null ? img.cornerRadius * scale : 0f);
            return;
        }
        var part = rect;
        var src = tex?.Source ?? new Rectangle(0, 0, 1, 1);
        if (fill < 1f && img.fillMethod == FillMethod.Horizontal)
        {
            // Target and source shrink by the same fraction, so the picture is uncovered from the
            // left instead of squeezed: 200 px at 0.25 shows the left quarter in 50 px.
            part = rect with { Width = rect.Width * fill };
            src.Width *= fill;
        }
        else if (fill < 1f && img.fillMethod == FillMethod.Vertical)
        {
            // Fills from the bottom up: at 0.3 a 100 px high image starts 70 px down and is 30 px
            // high, with the source cut the same way.
            part = new UiRectangle(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill);
            src.Y += src.Height * (1f - fill);
            src.Height *= fill;
        }
        if (tex is { } t) Raylib.DrawTexturePro(t.Texture, src, new Rectangle(part.X, part.Y, part.Width, part.Height), Vector2.Zero, 0f, c);
        else Panel(part, c, img.cornerRadius * scale);
    }

    private void DrawTextured(UiPicture? tex, UiRectangle rect, Rgba colour, float radius)
    {
        var c = ColourMath.ToColor(colour);
        if (tex is { } t) Raylib.DrawTexturePro(t.Texture, t.Source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, c);
        else Panel(rect, c, radius);
    }

    private static void Panel(UiRectangle r, Color c, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var rr = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float min = MathF.Min(r.Width, r.Height);
        // raylib wants roundness, the radius as a share of half the shorter side: radius 6 on a 40
        // px high panel gives 12 / 40 = 0.3. Larger radii are clamped to 1, fully round ends.
        if (radius > 0.5f && min > 1f) Raylib.DrawRectangleRounded(rr, Math.Clamp(2f * radius / min, 0f, 1f), 8, c);
        else Raylib.DrawRectangleRec(rr, c);
    }

    /// <summary>Radial fill, clockwise from the top: a fan from the centre to the outline of <see cref="RadialFill"/>.</summary>
    private void DrawRadial(UiPicture? tex, UiRectangle r, float fill, Color c, float cornerRadius)
    {
        float hw = r.Width / 2f, hh = r.Height / 2f;
        // The points are offsets from the centre, in clockwise order, and live on the stack so the
        // fan allocates nothing on the heap.
        Span<Vector2> outline = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(hw, hh, fill, RadialFill.IsRound(hw, hh, cornerRadius), outline);
        if (n < 2) return;
        var centre = r.Center;
        // Without a picture the fan samples the atlas's white square, which leaves the plain
        // colour and the same texture as the panels; without an atlas it uses rlgl's default
        // texture.
        var picture = tex ?? _textures.White;
        Rlgl.SetTexture(picture?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            // Counter-clockwise on screen, as raylib's culling wants.
            Vertex(centre);
            Vertex(centre + outline[i + 1]);
            Vertex(centre + outline[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            // The position within the rectangle as a 0-1 fraction, which Uv maps into the
            // picture's part of the atlas; the centre gives 0.5, 0.5.
            float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
            var uv = picture?.Uv(u, v) ?? new Vector2(u, v);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static void DrawBar(UiProgressBar bar, UiRectangle rect, Rgba track, float scale)
    {
        // Half the height, but at most 6 scaled pixels: at scale 1 a 10 px bar gets 5 and a 30 px
        // bar gets 6.
        float radius = MathF.Min(rect.Height / 2f, 6f * scale);
        if (track.A > 0.002f) Panel(rect, ColourMath.ToColor(track), radius);
        float v = Math.Clamp(bar.NormalizedValue, 0f, 1f);
        if (v <= 0f) return;
        // The fill colour has not been through EffectiveColor as the track has, so the canvas
        // group's alpha is applied here.
        var fill = bar.fillColor.WithAlpha(bar.fillColor.A * UiCanvasGroup.AlphaOf(bar.Object));
        var part = rect with { Width = rect.Width * v };
        Panel(part, ColourMath.ToColor(fill), MathF.Min(radius, part.Width / 2f));
    }

    // ---- text ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Draws text centred vertically in the rectangle, aligned left, centre or right, size in pixels.
    /// Lines break at '\n' and, where a line is wider than the rectangle, between words.
    /// </summary>
    public void DrawText(string text, UiRectangle rect, float pixelSize, bool bold, TextAlign align, Rgba colour)
    {
        if (text.Length == 0 || pixelSize < 1f) return;
        var font = _fonts.For(pixelSize, bold);
        float lineHeight = pixelSize * LineSpacing;
        // First pass only counts the lines, since the top of the block depends on their number.
        // Both passes need the same font, size and rectangle, or the count would not match what is
        // drawn.
        int lines = Layout(text, font, pixelSize, rect, align, 0f, lineHeight, default, draw: false);
        // The last line adds its size without spacing: three lines of 20 px take 2 * 23 + 20 = 66,
        // so in a 100 px box they start 17 px down.
        float total = lineHeight * (lines - 1) + pixelSize;
        float y = rect.Y + (rect.Height - total) / 2f;
        Layout(text, font, pixelSize, rect, align, y, lineHeight, ColourMath.ToColor(colour), draw: true);
    }

    /// <summary>Text from outside: wrapped and cut to its rectangle once, then drawn from the kept lines.</summary>
    public void DrawFitted(string text, UiRectangle rect, float pixelSize, bool bold, TextAlign align, Rgba colour)
    {
        if (text.Length == 0 || pixelSize < 1f) return;
        var font = _fonts.For(pixelSize, bold);
        float lineHeight = pixelSize * LineSpacing;
        (_fitFont, _fitSize) = (font, pixelSize);
        // The font's texture id goes into the cache key, so lines measured with one font are not
        // reused for another.
        var lines = _fitter.Fit(text, rect.Width, rect.Height, pixelSize, lineHeight, (int)font.Texture.Id);
        float total = lineHeight * (lines.Length - 1) + pixelSize;
        float y = rect.Y + (rect.Height - total) / 2f;
        var c = ColourMath.ToColor(colour);
        for (int i = 0; i < lines.Length; i++) DrawLine(font, lines[i], pixelSize, rect, align, y + i * lineHeight, c);
    }

    /// <summary>Breaks the text into lines that fit the rectangle's width; draws them when asked; returns how many.</summary>
    private int Layout(string text, Font font, float size, UiRectangle rect, TextAlign align, float y, float lineHeight, Color c, bool draw)
    {
        // Works on slices of the text, paragraph by paragraph, so wrapping creates no strings.
        int lines = 0;
        var rest = text.AsSpan();
        while (true)
        {
            int nl = rest.IndexOf('\n');
            var para = nl < 0 ? rest : rest[..nl];
            if (para.Length > 0 && para[^1] == '\r') para = para[..^1];
            // An empty paragraph still takes a line: "a\n\nb" counts three, and a trailing '\n'
            // adds a blank one.
            if (para.IsEmpty) lines++;
            int start = 0;
            while (start < para.Length)
            {
                int end = para.Length;
                // A rectangle without width turns wrapping off, leaving each paragraph on one
                // line.
                if (rect.Width > 0 && Width(font, para[start..], size) > rect.Width)
                {
                    // Take words while they fit; a single word wider than the box goes on a line of its own.
                    int best = -1, pos = start, firstWordEnd = -1;
                    // With "one two three" in a box that holds "one two", the ends 3 and 7 fit, 13
                    // does not, and best stays 7. The next line then starts at 8, after the space.
                    while (true)
                    {
                        int sp = para[pos..].IndexOf(' ');
                        int candidate = sp < 0 ? para.Length : pos + sp;
                        if (firstWordEnd < 0 && candidate > start) firstWordEnd = candidate;
                        if (candidate > start && Width(font, para[start..candidate], size) > rect.Width) break;
                        if (candidate > start) best = candidate;
                        if (sp < 0) break;
                        pos = candidate + 1;
                    }
                    // Each of the three choices lies past start, so the outer loop moves on even
                    // when nothing fits.
                    end = best > start ? best : (firstWordEnd > start ? firstWordEnd : para.Length);
                }
                if (draw) DrawLine(font, para[start..end], size, rect, align, y + lines * lineHeight, c);
                lines++;
                // Spaces at a break are dropped so the next line does not begin with them; those
                // at the start of a paragraph are kept.
                start = end;
                while (start < para.Length && para[start] == ' ') start++;
            }
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
        }
        return Math.Max(lines, 1);
    }

    private float Width(Font font, ReadOnlySpan<char> line, float size) => FontSet.Measure(font, _utf8.Encode(line), size).X;

    private void DrawLine(Font font, ReadOnlySpan<char> line, float size, UiRectangle rect, TextAlign align, float y, Color c)
    {
        if (line.IsEmpty) return;
        var bytes = _utf8.Encode(line);
        float x = rect.X;
        if (align != TextAlign.Left)
        {
            float w = FontSet.Measure(font, bytes, size).X;
            x = align == TextAlign.Center ? rect.X + (rect.Width - w) / 2f : rect.Right - w;
        }
        unsafe
        {
            // raylib reads up to the NUL that Encode appends, so a slice must go through Encode
            // and not be passed as it is. The buffer stays pinned during the call.
            fixed (byte* p = bytes)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, c);
        }
    }

    // ---- immediate-mode widgets and overlays ------------------------------------------------------------------

    private void DrawGui(ImmediateGui gui, Vector2 pointer, bool held)
    {
        var items = gui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = item.Rect;
            switch (item.Kind)
            {
                case GuiItemKind.Button:
                {
                    bool over = r.Contains(pointer);
                    // The pressed colour needs the pointer over the button while held; holding it
                    // elsewhere leaves the normal colour.
                    var bg = over && held ? new Color(40, 70, 120, 240) : over ? new Color(80, 120, 190, 240) : new Color(60, 95, 160, 230);
                    Panel(r, bg, 6f);
                    // 12 is twice the panel's radius of 6, turned into roundness as in Panel, so
                    // the outline follows the same corners. The floor of 1 avoids dividing by
                    // zero.
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), Math.Clamp(12f / MathF.Max(MathF.Min(r.Width, r.Height), 1f), 0f, 1f), 8, 1.5f, new Color(230, 240, 255, 200));
                    DrawText(item.Text, r, item.FontSize, false, TextAlign.Center, Rgba.White);
                    break;
                }
                case GuiItemKind.Label:
                    DrawText(item.Text, r, item.FontSize, false, TextAlign.Left, Rgba.White);
                    break;
                case GuiItemKind.Box:
                    Panel(r, new Color(10, 14, 24, 190), 6f);
                    // The title is centred in a strip at the top of the box, 1.6 times the font
                    // size high: 32 px for 20 px text.
                    if (item.Text.Length > 0)
                        DrawText(item.Text, r with { Height = item.FontSize * 1.6f }, item.FontSize, true, TextAlign.Center, Rgba.White);
                    break;
            }
        }
    }

    private void DrawOverlay(in OverlayItem item)
    {
        var r = item.Rect;
        switch (item.Kind)
        {
            case OverlayItemKind.Panel:
                // Overlay radii and font sizes are used as window pixels, without a canvas scale.
                Panel(r, ColourMath.ToColor(item.Color), item.CornerRadius);
                break;
            case OverlayItemKind.Text:
                DrawFitted(item.Text, r, item.FontSize, false, item.Align, item.Color);
                break;
            case OverlayItemKind.Texture:
                // A missing texture becomes a panel in the item's colour, and only then does the
                // corner radius apply.
                DrawTextured(_textures.Get(item.Texture), r, item.Color, item.CornerRadius);
                break;
            case OverlayItemKind.Ring:
            {
                float outer = MathF.Min(r.Width, r.Height) / 2f;
                float fill = Math.Clamp(item.Fill, 0f, 1f);
                // Starts at -90 degrees, the top, and runs clockwise: a fill of 0.25 ends at 0
                // degrees, on the right. The band is the outer 22% of the radius, so 39 to 50 px
                // for an outer radius of 50.
                if (fill > 0f)
                    Raylib.DrawRing(r.Center, outer * 0.78f, outer, -90f, -90f + 360f * fill, 48, ColourMath.ToColor(item.Color));
                if (item.Text.Length > 0) DrawText(item.Text, r, item.FontSize, true, TextAlign.Center, Rgba.White);
                break;
            }
        }
    }

    public unsafe void Dispose()
    {
        // Null when nothing was ever drawn or after an earlier Dispose. The batch's GL buffers are
        // unloaded before the memory describing them is freed, and the window must still be open
        // for that.
        if (_batch != null)
        {
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
        }
        _textures.Dispose();
        _fonts.Dispose();
    }
}
