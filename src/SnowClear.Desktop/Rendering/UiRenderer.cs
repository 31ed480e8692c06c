using System.Numerics;
using Raylib_cs;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using Color = Raylib_cs.Color;
using GameColor = SnowClear.Platform.Runtime.Rendering.Color;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases and then the immediate-mode GUI over the 3D view. Call <see cref="Draw"/>
/// between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiFonts _fonts = new();

    /// <summary>The loaded fonts, shared with other overlays.</summary>
    internal UiFonts Fonts => _fonts;
    private readonly UiTextures _textures = new();
    private bool _scissor;
    private Platform.Runtime.Rect _clip;

    // Where the laid-out UI goes in the window: the same unless it was laid out for another size (a replay's).
    private float _scale = 1f;
    private Vector2 _offset;

    public void Load()
    {
        _fonts.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        _textures.Warm();
    }

    public void Unload()
    {
        _fonts.Unload();
        _textures.Unload();
    }

    public void Dispose() => Unload();

    /// <summary>
    /// Draws the UI as laid out, or, given a <paramref name="scale"/> and <paramref name="offset"/>,
    /// a UI laid out for another window size scaled into this one (the words rasterised at their
    /// new size, so they stay sharp).
    /// </summary>
    public void Draw(GameRuntime runtime, float scale = 1f, Vector2 offset = default)
    {
        _scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        _offset = offset;
        var ui = runtime.Ui;
        ui.TextMeasurer = _fonts;
        DrawList(ui.DrawList);
        DrawList(runtime.Gui.DrawList);
        SetClip(false, default);
        _textures.EndFrame();
    }

    private void DrawList(UiDrawList list)
    {
        foreach (ref readonly var c in list.AsSpan())
        {
            SetClip(c.HasClip, c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(c);
                    break;
                // A texture or text command without its content matches no case: it draws nothing,
                // though its clip has already been applied.
                case UiDrawKind.Texture when c.Texture != null:
                    DrawTexture(c);
                    break;
                case UiDrawKind.Text when c.Text != null:
                    DrawText(c);
                    break;
            }
        }
    }

    private Rectangle Placed(Platform.Runtime.Rect r)
        => new(_offset.X + (r.X * _scale), _offset.Y + (r.Y * _scale), r.Width * _scale, r.Height * _scale);

    private void DrawRect(in UiDrawCommand c)
    {
        var rect = Placed(c.Rect);
        var color = ToRaylib(c.Color);
        float shortest = MathF.Min(rect.Width, rect.Height);
        if (c.CornerRadius > 0.5f && shortest > 1f)
        {
            float roundness = MathF.Min(1f, 2f * c.CornerRadius * _scale / shortest);
            Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private void DrawTexture(in UiDrawCommand c)
    {
        var texture = _textures.Get(c.Texture!);
        var source = new Rectangle(c.Uv.X * texture.Width, c.Uv.Y * texture.Height, c.Uv.Width * texture.Width, c.Uv.Height * texture.Height);
        var dest = Placed(c.Rect);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, ToRaylib(c.Color));
    }

    private unsafe void DrawText(in UiDrawCommand c)
    {
        var pieces = c.Text!.Pieces;
        bool shadow = c.ShadowColor.A > 0f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Text.Length == 0)
            {
                continue;
            }
            int px = _scale == 1f ? piece.PixelSize : Scaled(piece);
            var font = _fonts.Get(px, piece.Bold);
            // Whole pixels keep glyphs rasterised at their size sharp.
            var at = new Vector2(MathF.Round(_offset.X + ((c.Rect.X + piece.X) * _scale)), MathF.Round(_offset.Y + ((c.Rect.Y + piece.Y) * _scale)));
            GameColor color = piece.Color is { } own ? own.WithAlpha(own.A * c.Color.A) : c.Color;
            if (piece.Badge)
            {
                color = DrawBadge(piece, at, c.Color.A);
            }
            fixed (byte* text = _fonts.Utf8(piece.Text))
            {
                if (shadow && !piece.Badge)
                {
                    Raylib.DrawTextEx(font, (sbyte*)text, at + (c.ShadowOffset * _scale), px, 0f, ToRaylib(c.ShadowColor));
                }
                Raylib.DrawTextEx(font, (sbyte*)text, at, px, 0f, ToRaylib(color));
            }
        }
    }

    /// <summary>The piece's size in the scaled UI, a pixel smaller where the font's wider letters there would overrun its room.</summary>
    private int Scaled(in TextPiece piece)
    {
        int px = Math.Max(1, (int)MathF.Round(piece.PixelSize * _scale));
        float room = _fonts.MeasureWidth(piece.Text, piece.PixelSize, piece.Bold) * _scale;
        for (int i = 0; i < 3 && px > 1 && _fonts.MeasureWidth(piece.Text, px, piece.Bold) > room + 0.5f; i++)
        {
            px--;
        }
        return px;
    }

    /// <summary>A pad button's picture under its name: a round face button in its colour, a rounded grey key for the rest. Returns the name's ink.</summary>
    private GameColor DrawBadge(in TextPiece piece, Vector2 at, float alpha)
    {
        // The badge's text is " A " and the like (no string made per frame to read it).
        var label = piece.Text.AsSpan().Trim(' ');
        char face1 = label.Length == 1 ? label[0] : '\0';
        var (face, ink) = face1 switch
        {
            'A' => (new GameColor(0.30f, 0.68f, 0.32f), GameColor.White),
            'B' => (new GameColor(0.80f, 0.28f, 0.26f), GameColor.White),
            'X' => (new GameColor(0.24f, 0.46f, 0.86f), GameColor.White),
            'Y' => (new GameColor(0.90f, 0.74f, 0.18f), new GameColor(0.1f, 0.1f, 0.12f)),
            _ => (new GameColor(0.86f, 0.88f, 0.92f), new GameColor(0.1f, 0.11f, 0.14f)),
        };
        // Measured as laid out, then placed in the window's scale as the name is.
        float size = piece.PixelSize * _scale;
        float w = _fonts.MeasureWidth(piece.Text, piece.PixelSize, piece.Bold) * _scale;
        float h = size * 1.1f;
        var rect = new Rectangle(at.X + (size * 0.1f), at.Y - (size * 0.02f), MathF.Max(2f, w - (size * 0.2f)), h);
        // Face buttons are round, the shoulders, triggers, sticks and d-pad squarer.
        float roundness = face1 is 'A' or 'B' or 'X' or 'Y' ? 1f : 0.45f;
        Raylib.DrawRectangleRounded(rect, roundness, 8, ToRaylib(face.WithAlpha(face.A * alpha)));
        return ink.WithAlpha(alpha);
    }

    private void SetClip(bool on, Platform.Runtime.Rect clip)
    {
        if (on == _scissor && (!on || clip == _clip))
        {
            return;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
        }
        _scissor = on;
        _clip = clip;
        if (on)
        {
            var r = Placed(clip);
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private static Color ToRaylib(GameColor c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
