/*
 * Walks the UI system's item list once per Paint call and turns each control into ImGui draw
 * commands, using the bridge for fonts and text measuring and the GPU cache for textures. The
 * public Paint stores the draw list and time in fields, which the helpers read, so they work only
 * within that call. Each item goes through the type switch to its own painter, and most text ends
 * in PaintText. An open dropdown's list and then the tooltip are held back until the loop is done,
 * so they cover the controls.
 */
using System.Numerics;
using ImGuiNET;

namespace Orvanta.Engine;

/// <summary>Paints the listed overlay controls into an ImGui draw list, bottom first, each clipped to its scroll views.</summary>
internal sealed class UIPainter
{
    private readonly ImGuiBridge _bridge;
    private readonly GpuCache _gpu;
    /// <summary>
    /// Set at the start of each public Paint; the helpers draw into it without being handed it.
    /// </summary>
    private ImDrawListPtr _dl;
    private double _time;

    public UIPainter(ImGuiBridge bridge, GpuCache gpu)
    {
        _bridge = bridge;
        _gpu = gpu;
    }

    public static readonly Color PanelText = Color.White;
    public static readonly Color FieldBack = new(0.06f, 0.05f, 0.16f, 1f);
    public static readonly Color FieldEdge = new(0.30f, 0.28f, 0.55f, 1f);
    public static readonly Color Accent = new(0.945f, 0.102f, 0.290f, 1f);
    public static readonly Color ErrorColor = Color.FromHex("#FF5A6E");

    public void Paint(ImDrawListPtr dl, UISystem ui, double time, Vector2 pointer)
    {
        _dl = dl;
        _time = time;
        // Must come before the loop, because controls and shortened labels offer their tooltips
        // while they are being painted.
        _tooltip.BeginFrame(pointer);
        var items = ui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsBackground) continue;
            if (item.Clip.Width <= 0 || item.Clip.Height <= 0) continue;
            // An item whose overlap with its clip has no width is skipped, but a Dropdown is
            // painted even then.
            if (item.Rect.Intersect(item.Clip).Width <= 0 && item.Element is not Dropdown) continue;
            // The last argument, false, makes this clip replace the current one instead of being
            // cut by it, so item.Clip must already hold the whole limit.
            _dl.PushClipRect(item.Clip.Position, new Vector2(item.Clip.XMax, item.Clip.YMax), false);
            Paint(item.Element, item.Rect);
            _dl.PopClipRect();
        }
        // Painted outside the loop so that neither later items nor the dropdown's own clip can
        // cover or cut the list.
        if (ui.OpenDropdown is { } open) PaintList(open);
        _tooltip.Paint(_dl, _bridge, pointer, time);
    }

    private readonly FittedLabels _fitted = new();
    private readonly LabelTooltip _tooltip = new();

    /// <summary>
    /// Draws one control by its type; a type not listed draws nothing. The wrapping Text case has
    /// to stay above the plain one, which would otherwise take every text.
    /// </summary>
    private void Paint(UIBehaviour element, RectF r)
    {
        if (element is Selectable { Tooltip: { } tip, IsHovered: true }) _tooltip.Offer(tip, r, 13);
        switch (element)
        {
            case Image image: PaintImage(image, r); break;
            case RawImage raw: PaintRaw(raw, r); break;
            case Text text when text.Wrap: PaintWrapped(text, Tinted(text.Color, text), r); break;
            case Text text: PaintText(text.Value, text.FontSize, text.Alignment, Tinted(text.Color, text), r); break;
            case Toggle toggle: PaintToggle(toggle, r); break;
            case Slider slider: PaintSlider(slider, r); break;
            case InputField field: PaintField(field, r); break;
            case Dropdown dropdown: PaintDropdown(dropdown, r); break;
            case ColorPicker picker: PaintPicker(picker); break;
        }
    }

    /// <summary>
    /// Gives a graphic the colour of its control's state. Only the graphic the control names as its
    /// target takes the tint; others on the same object keep their colour. A text with no control
    /// of its own looks at its direct parent, and if that is not interactable its alpha drops to
    /// 45%, so 0.8 becomes 0.36.
    /// </summary>
    private static Color Tinted(Color c, Graphic g)
    {
        var selectable = g.SceneObject.GetComponent<Selectable>();
        // A label on a control that cannot be used now is drawn faint, like the control's face.
        if (selectable is null && g is Text && g.Transform.Parent?.SceneObject.GetComponent<Selectable>() is { Interactable: false })
            return new Color(c.R, c.G, c.B, c.A * 0.45f);
        if (selectable is null || !ReferenceEquals(selectable.EffectiveTargetGraphic, g)) return c;
        var t = selectable.CurrentTint;
        return new Color(Math.Min(1, c.R * t.R), Math.Min(1, c.G * t.G), Math.Min(1, c.B * t.B), c.A * t.A);
    }

    /// <summary>
    /// Packs a colour into ImGui's 32-bit form, red in the lowest byte and alpha in the highest.
    /// Clamping first keeps a channel above 1 from spilling into its neighbour, and adding 0.5
    /// rounds to nearest: (1, 0.5, 0, 1) gives 255, 128, 0, 255, or 0xFF0080FF.
    /// </summary>
    public static uint Pack(Color c)
    {
        uint r = (uint)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), g = (uint)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f);
        uint b = (uint)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), a = (uint)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    private static Vector2 Min(RectF r) => r.Position;
    private static Vector2 Max(RectF r) => new(r.XMax, r.YMax);

    /// <summary>
    /// Picks the first look that applies: sprite, then gradient, then outline only, then filled box
    /// with an optional edge. Rounding and outline therefore have no effect on an image with a
    /// sprite or an enabled gradient.
    /// </summary>
    private void PaintImage(Image image, RectF r)
    {
        var color = Tinted(image.Color, image);
        if (color.A <= 0) return;
        var gradient = image.SceneObject.GetComponent<UIGradient>();
        if (image.Sprite is { } sprite)
        {
            var tex = _gpu.Texture(sprite.Texture);
            // The height is taken as at least 1 so an empty sprite rectangle does not divide by
            // zero.
            var dst = image.PreserveAspect ? Fit(r, sprite.Rect.Width / Math.Max(1, sprite.Rect.Height)) : r;
            // The sprite's pixel rectangle becomes 0 to 1 coordinates within its whole texture.
            var uv0 = new Vector2(sprite.Rect.X / sprite.Texture.Width, sprite.Rect.Y / sprite.Texture.Height);
            var uv1 = new Vector2(sprite.Rect.XMax / sprite.Texture.Width, sprite.Rect.YMax / sprite.Texture.Height);
            if (gradient is { Enabled: true }) Quad((IntPtr)tex.Id, dst, uv0, uv1, color, gradient);
            else _dl.AddImage((IntPtr)tex.Id, Min(dst), Max(dst), uv0, uv1, Pack(color));
            return;
        }
        if (gradient is { Enabled: true })
        {
            // With no texture of its own, the quad samples a white spot of the bridge's texture,
            // so only the corner colours show.
            Quad(IntPtr.Zero, r, _bridge.WhiteUV, _bridge.WhiteUV, color, gradient);
            return;
        }
        if (image.OutlineWidth > 0) _dl.AddRect(Min(r), Max(r), Pack(color), image.Rounding, ImDrawFlags.None, image.OutlineWidth);
        else
        {
            _dl.AddRectFilled(Min(r), Max(r), Pack(color), image.Rounding);
            if (image.EdgeColor.A > 0) _dl.AddRect(Min(r), Max(r), Pack(image.EdgeColor), image.Rounding, ImDrawFlags.None, 1);
        }
    }

    /// <summary>A textured rectangle with a colour per corner (gradient effect).</summary>
    private void Quad(IntPtr texture, RectF r, Vector2 uv0, Vector2 uv1, Color color, UIGradient? gradient)
    {
        // A zero handle means drawing with the texture already in force, so nothing is pushed and
        // nothing may be popped at the end.
        bool own = texture != IntPtr.Zero;
        if (own) _dl.PushTextureID(texture);
        // The reservation must be filled exactly: six indices and four vertices are written below.
        _dl.PrimReserve(6, 4);
        // Read before any vertex is written, since each write moves the current index on.
        uint start = (uint)_dl._VtxCurrentIdx;
        // The gradient's y runs upward, so the top corners ask for y = 1 and the bottom ones for y
        // = 0. Products above 1 are left for Pack to clamp.
        Color Corner(float x, float y)
        {
            if (gradient is null) return color;
            var g = gradient.At(x, y);
            return new Color(color.R * g.R, color.G * g.G, color.B * g.B, color.A * g.A);
        }
        // Two triangles share the diagonal from top left to bottom right: corners 0, 1, 2 and 0,
        // 2, 3, in the order the vertices are written.
        _dl.PrimWriteIdx((ushort)start); _dl.PrimWriteIdx((ushort)(start + 1)); _dl.PrimWriteIdx((ushort)(start + 2));
        _dl.PrimWriteIdx((ushort)start); _dl.PrimWriteIdx((ushort)(start + 2)); _dl.PrimWriteIdx((ushort)(start + 3));
        _dl.PrimWriteVtx(new Vector2(r.X, r.Y), uv0, Pack(Corner(0, 1)));
        _dl.PrimWriteVtx(new Vector2(r.XMax, r.Y), new Vector2(uv1.X, uv0.Y), Pack(Corner(1, 1)));
        _dl.PrimWriteVtx(new Vector2(r.XMax, r.YMax), uv1, Pack(Corner(1, 0)));
        _dl.PrimWriteVtx(new Vector2(r.X, r.YMax), new Vector2(uv0.X, uv1.Y), Pack(Corner(0, 0)));
        if (own) _dl.PopTextureID();
    }

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio that fits in r, centred. A 200 by 100
    /// box with ratio 1 is too wide, so it gives 100 by 100, moved 50 to the right. A box without
    /// height or a ratio of zero or less returns r unchanged.
    /// </summary>
    private static RectF Fit(RectF r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>
    /// Uses the image's own colour without any control tint; with no texture it becomes a plain
    /// filled rectangle.
    /// </summary>
    private void PaintRaw(RawImage raw, RectF r)
    {
        if (raw.Color.A <= 0) return;
        if (raw.Texture is null)
        {
            _dl.AddRectFilled(Min(r), Max(r), Pack(raw.Color));
            return;
        }
        var tex = _gpu.Texture(raw.Texture);
        var uv = raw.UVRect;
        var uv0 = new Vector2(uv.X, uv.Y);
        var uv1 = new Vector2(uv.XMax, uv.YMax);
        // Render textures are stored bottom row first.
        if (raw.Texture is RenderTexture) (uv0.Y, uv1.Y) = (1 - uv0.Y, 1 - uv1.Y);
        _dl.AddImage((IntPtr)tex.Id, Min(r), Max(r), uv0, uv1, Pack(raw.Color));
    }

    private readonly WrappedLines _wrapped = new();

    /// <summary>A text broken into lines that fit its rectangle, each line aligned on its own.</summary>
    private void PaintWrapped(Text text, Color color, RectF r)
    {
        if (text.Value.Length == 0 || color.A <= 0) return;
        float size = text.FontSize;
        // Set before the lines are asked for, because the kept delegate reads this field each time
        // it measures.
        _measureSize = size;
        _measureLine ??= line => _bridge.MeasureText(line, _measureSize).X;
        var lines = _wrapped.For(text, TextWrap.LineWidth(r.Width), _measureLine);
        var font = _bridge.FontFor(size);
        // Lines as far apart as the label's box was sized for, so the last line ends where the box does.
        float lineHeight = size * TextWrap.LineSpacing;
        // "Ag" has both a tall letter and a descender, so its height stands for a full line of
        // glyphs.
        float glyphs = _bridge.MeasureText("Ag", size).Y;
        // Only the gaps between lines use the line height: three lines take two line heights plus
        // one glyph height.
        float total = lineHeight * (lines.Count - 1) + glyphs;
        // The anchor's number holds both directions: the remainder by 3 is left, centre or right,
        // the quotient top, middle or bottom. Value 5 gives column 2 and row 1, the middle right.
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
        // Here true cuts the clip by the one in force, so the text cannot leave its scroll view.
        _dl.PushClipRect(Min(r), Max(r), true);
        for (int i = 0; i < lines.Count; i++)
        {
            float width = _bridge.MeasureText(lines[i], size).X;
            float x = col switch { 0 => r.X + TextWrap.SidePadding, 1 => r.X + (r.Width - width) / 2, _ => r.XMax - width - TextWrap.SidePadding };
            // Rounded so each line starts on a whole pixel.
            _dl.AddText(font, size, new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight)), Pack(color), lines[i]);
        }
        _dl.PopClipRect();
    }

    // Measures a line at the size of the text being wrapped; one delegate, made once.
    private float _measureSize;
    private Func<string, float>? _measureLine;

    /// <summary>
    /// A label in its box: on one line when it fits; else on as many lines as the box has room for, each
    /// aligned on its own, the last shortened with "…" (and the whole text shown by the pointer) only
    /// when even those lines do not hold it. Unshortened text (a text box's) stays on one line.
    /// </summary>
    private void PaintText(string text, float size, TextAnchor alignment, Color color, RectF r, bool shorten = true)
    {
        if (text.Length == 0 || color.A <= 0) return;
        var font = _bridge.FontFor(size);
        var measured = _bridge.MeasureText(text, size);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // The 4 is the 2 px kept free on either side. A line break also leads here even when the
        // text is narrow enough, while a box without width falls through to the single-line path.
        if (shorten && r.Width > 0 && (measured.X > r.Width - 4 || text.Contains('\n')))
        {
            float lineHeight = size * TextWrap.LineSpacing, glyphs = _bridge.MeasureText("Ag", size).Y;
            // The first line needs only its glyph height, each further one a line height. With
            // height 50, glyphs 16 and line height 20, 34 / 20 cuts to 1, plus 1 makes 2 lines. A
            // box too low for any still gets one.
            int room = Math.Max(1, (int)((r.Height - glyphs) / lineHeight) + 1);
            var lines = _fitted.For(text, size, r.Width - 4, room, _bridge);
            if (lines.Count > 0 && lines[^1].EndsWith(TextFit.Ellipsis, StringComparison.Ordinal)) _tooltip.Offer(text, r, size);
            float total = lineHeight * (lines.Count - 1) + glyphs;
            float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
            _dl.PushClipRect(Min(r), Max(r), true);
            for (int i = 0; i < lines.Count; i++)
            {
                float width = _bridge.MeasureText(lines[i], size).X;
                float lx = col switch { 0 => r.X + 2, 1 => r.X + (r.Width - width) / 2, _ => r.XMax - width - 2 };
                _dl.AddText(font, size, new Vector2(MathF.Round(lx), MathF.Round(top + i * lineHeight)), Pack(color), lines[i]);
            }
            _dl.PopClipRect();
            return;
        }
        float x = col switch { 0 => r.X + 2, 1 => r.X + (r.Width - measured.X) / 2, _ => r.XMax - measured.X - 2 };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) / 2, _ => r.YMax - measured.Y };
        _dl.PushClipRect(Min(r), Max(r), true);
        _dl.AddText(font, size, new Vector2(MathF.Round(x), MathF.Round(y)), Pack(color), text);
        _dl.PopClipRect();
    }

    /// <summary>
    /// Draws a built-in box and tick, but only for a toggle without a live checkmark object; with
    /// one, nothing is drawn here.
    /// </summary>
    private void PaintToggle(Toggle toggle, RectF r)
    {
        if (toggle.Checkmark.IsAlive()) return;
        // The box is at most 18 px and shrinks with a lower row; it is centred vertically.
        float s = MathF.Min(18, r.Height);
        var box = new RectF(r.X + 2, r.Y + (r.Height - s) / 2, s, s);
        var tint = toggle.CurrentTint;
        _dl.AddRectFilled(Min(box), Max(box), Pack(Mul(FieldBack, tint)), 3);
        _dl.AddRect(Min(box), Max(box), Pack(Mul(FieldEdge, tint)), 3);
        if (toggle.IsOn)
        {
            // Two strokes meeting at b form the tick. The points are fractions of the box, so it
            // scales along: at s = 18, b lies 7.56 across and 14.04 down.
            var a = new Vector2(box.X + s * 0.2f, box.Y + s * 0.55f);
            var b = new Vector2(box.X + s * 0.42f, box.Y + s * 0.78f);
            var c = new Vector2(box.X + s * 0.82f, box.Y + s * 0.25f);
            _dl.AddLine(a, b, Pack(Mul(Accent, tint)), 2.5f);
            _dl.AddLine(b, c, Pack(Mul(Accent, tint)), 2.5f);
        }
    }

    private static Color Mul(Color c, Color t) => new(Math.Min(1, c.R * t.R), Math.Min(1, c.G * t.G), Math.Min(1, c.B * t.B), c.A * t.A);

    private void PaintSlider(Slider slider, RectF r)
    {
        var tint = slider.CurrentTint;
        float cy = r.Y + r.Height / 2;
        float knobX = slider.KnobCentreX(r);
        var track = new RectF(r.X, cy - 3, r.Width, 6);
        _dl.AddRectFilled(Min(track), Max(track), Pack(Mul(slider.TrackColor, tint)), 3);
        // The fill ends at the knob's centre, so the handle drawn afterwards covers its end.
        var fill = new RectF(r.X, cy - 3, knobX - r.X, 6);
        // At value zero nothing is filled, even if the knob's centre lies to the right of the
        // track's start.
        if (slider.NormalizedValue > 0 && fill.Width > 0) _dl.AddRectFilled(Min(fill), Max(fill), Pack(Mul(slider.FillColor, tint)), 3);
        if (slider.HandleColor.A > 0) _dl.AddCircleFilled(new Vector2(knobX, cy), Slider.KnobRadius(r), Pack(Mul(slider.HandleColor, tint)), 16);
    }

    /// <summary>
    /// Paints a text box in one of three ways: placeholder when empty, ordinary shortened label
    /// when not focused, or scrolled text with selection and caret while editing. The built-in back
    /// and edge appear only when the object has no Image to serve as its face.
    /// </summary>
    private void PaintField(InputField field, RectF r)
    {
        if (field.SceneObject.GetComponent<Image>() is null)
        {
            _dl.AddRectFilled(Min(r), Max(r), Pack(FieldBack), 3);
            _dl.AddRect(Min(r), Max(r), Pack(field.IsFocused ? Accent : Mul(FieldEdge, field.CurrentTint)), 3, ImDrawFlags.None, field.IsFocused ? 2 : 1);
        }
        // Drawn after the normal edge and outside the Image check, so the error mark shows on
        // every field and covers the focus colour.
        if (field.IsMarked) _dl.AddRect(Min(r), Max(r), Pack(ErrorColor), 3, ImDrawFlags.None, 2);
        // Text is drawn 2 px in from the rectangle it is given, so that rectangle starts 2 px before the inset.
        var inner = new RectF(r.X + InputField.TextInset, r.Y, r.Width - 2 * InputField.TextInset, r.Height);
        var shifted = new RectF(inner.X - 2, r.Y, inner.Width + 2, r.Height);
        if (field.Text.Length == 0)
        {
            PaintText(field.Placeholder, field.FontSize, TextAnchor.MiddleLeft, field.PlaceholderColor, shifted);
            if (field.IsFocused) PaintCaret(field, inner, 0);
            return;
        }
        if (!field.IsFocused)
        {
            PaintText(field.Text, field.FontSize, TextAnchor.MiddleLeft, field.TextColor, shifted);
            return;
        }
        // While editing, the text scrolls so the caret stays in view; the selection is a band behind it.
        _dl.PushClipRect(Min(inner), Max(inner), true);
        // Screen position of the text's first character; all widths below are measured from it.
        // With inner.X at 100 and a scroll of 30 it is 70, left of the visible part.
        float x0 = inner.X - field.ScrollX;
        var edit = field.Edit;
        if (edit.HasSelection)
        {
            float a = x0 + field.PrefixWidth(field.Text, edit.SelectionStart), b = x0 + field.PrefixWidth(field.Text, edit.SelectionEnd);
            _dl.AddRectFilled(new Vector2(a, r.Y + 5), new Vector2(b, r.YMax - 5), Pack(new Color(Accent.R, Accent.G, Accent.B, 0.45f)));
        }
        // Starts 2 px early to cancel PaintText's own inset, and is at least as wide as the whole
        // text plus 4, so PaintText's clip does not cut it. The clip pushed above still limits
        // what shows to the inner area.
        var textRect = new RectF(x0 - 2, r.Y, MathF.Max(inner.Width, field.PrefixWidth(field.Text, field.Text.Length) + 4), r.Height);
        PaintText(field.Text, field.FontSize, TextAnchor.MiddleLeft, field.TextColor, textRect, shorten: false);
        _dl.PopClipRect();
        // The offset is counted from inner.X, so the scroll is taken off again: scrolled by 30
        // with 50 px of text before the caret, it is 20. It is drawn after the pop so that a caret
        // at the very edge is not cut by the text's clip.
        PaintCaret(field, inner, x0 - inner.X + field.PrefixWidth(field.Text, edit.Caret));
    }

    private void PaintCaret(InputField field, RectF inner, float offset)
    {
        // Blinks once a second: doubled time is even for the first half and odd for the second, so
        // the caret shows at 0.3 s and is hidden at 0.7 s.
        if (((int)(_time * 2) & 1) != 0) return;
        // Holds a caret that would fall beyond the right edge at that edge.
        float x = MathF.Min(inner.X + offset, inner.XMax);
        _dl.AddLine(new Vector2(x, inner.Y + 5), new Vector2(x, inner.YMax - 5), Pack(field.TextColor), 1.5f);
    }

    private void PaintDropdown(Dropdown dropdown, RectF r)
    {
        if (dropdown.SceneObject.GetComponent<Image>() is null)
        {
            _dl.AddRectFilled(Min(r), Max(r), Pack(Mul(FieldBack, dropdown.CurrentTint)), 3);
            _dl.AddRect(Min(r), Max(r), Pack(Mul(FieldEdge, dropdown.CurrentTint)), 3);
        }
        // A live caption object shows the choice itself. Otherwise it is written here, ending 20
        // px before the right edge to clear the arrow, which begins 19 px from it.
        if (!dropdown.CaptionText.IsAlive())
            PaintText(dropdown.SelectedText, dropdown.FontSize, TextAnchor.MiddleLeft, PanelText, new RectF(r.X + 6, r.Y, r.Width - 26, r.Height));
        float ax = r.XMax - 14, ay = r.Y + r.Height / 2;
        _dl.AddTriangleFilled(new Vector2(ax - 5, ay - 3), new Vector2(ax + 5, ay - 3), new Vector2(ax, ay + 4), Pack(PanelText));
    }

    private void PaintList(Dropdown dropdown)
    {
        var list = dropdown.ListRect;
        // The list hangs outside the control's rectangle, so it is clipped to the screen alone.
        _dl.PushClipRectFullScreen();
        _dl.AddRectFilled(Min(list), Max(list), Pack(new Color(0.09f, 0.08f, 0.22f, 1f)), 3);
        _dl.AddRect(Min(list), Max(list), Pack(FieldEdge), 3);
        int visible = Math.Min(dropdown.MaxVisibleItems, dropdown.Options.Count);
        for (int i = 0; i < visible; i++)
        {
            // Rows and options are counted apart: ItemRect takes the row on screen, Options the
            // scrolled index. With the first visible item 3, row 1 shows option 4.
            int index = dropdown.FirstVisibleItem + i;
            // Ends early when the scroll position leaves fewer options than rows.
            if (index >= dropdown.Options.Count) break;
            var item = dropdown.ItemRect(i);
            if (index == dropdown.Value) _dl.AddRectFilled(Min(item), Max(item), Pack(new Color(Accent.R, Accent.G, Accent.B, 0.55f)));
            PaintText(dropdown.Options[index].Text, dropdown.FontSize, TextAnchor.MiddleLeft, PanelText, new RectF(item.X + 6, item.Y, item.Width - 12, item.Height));
        }
        _dl.PopClipRect();
    }

    /// <summary>
    /// Draws from the picker's own square and hue rectangles, so the item's rectangle is not
    /// needed.
    /// </summary>
    private void PaintPicker(ColorPicker picker)
    {
        var sq = picker.SquareRect;
        var hue = picker.HueRect;
        var pure = ColorPicker.FromHsv(picker.Hue, 1, 1);
        // Corner colours run clockwise from top left. This layer goes from white to the pure hue,
        // left to right; the next lays clear to black over it, top to bottom. Together they show
        // each saturation and brightness of that hue.
        _dl.AddRectFilledMultiColor(Min(sq), Max(sq), Pack(Color.White), Pack(pure), Pack(pure), Pack(Color.White));
        _dl.AddRectFilledMultiColor(Min(sq), Max(sq), Pack(Color.Clear), Pack(Color.Clear), Pack(Color.Black), Pack(Color.Black));
        // Blending two corner colours is linear, so one rectangle cannot show the whole hue
        // circle. Six bands each span a sixth of it, the first from red to yellow.
        for (int i = 0; i < 6; i++)
        {
            float y0 = hue.Y + hue.Height * i / 6f, y1 = hue.Y + hue.Height * (i + 1) / 6f;
            uint a = Pack(ColorPicker.FromHsv(i / 6f, 1, 1)), b = Pack(ColorPicker.FromHsv((i + 1) / 6f, 1, 1));
            _dl.AddRectFilledMultiColor(new Vector2(hue.X, y0), new Vector2(hue.XMax, y1), a, a, b, b);
        }
        // Brightness is highest at the top, hence 1 minus it: saturation 0.25 and brightness 0.75
        // put the marker a quarter across and a quarter down.
        var marker = new Vector2(sq.X + sq.Width * picker.Saturation, sq.Y + sq.Height * (1 - picker.Brightness));
        _dl.AddCircle(marker, 5, Pack(Color.White), 12, 2);
        float hy = hue.Y + hue.Height * picker.Hue;
        _dl.AddRect(new Vector2(hue.X - 2, hy - 2), new Vector2(hue.XMax + 2, hy + 2), Pack(Color.White), 1, ImDrawFlags.None, 2);
    }
}
