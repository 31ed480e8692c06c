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

    public void Draw(GameRuntime runtime)
    {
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
                case UiDrawKind.Texture when c.Texture != null:
                    DrawTexture(c);
                    break;
                case UiDrawKind.Text when c.Text != null:
                    DrawText(c);
                    break;
            }
        }
    }

    private static void DrawRect(in UiDrawCommand c)
    {
        var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = ToRaylib(c.Color);
        float shortest = MathF.Min(c.Rect.Width, c.Rect.Height);
        if (c.CornerRadius > 0.5f && shortest > 1f)
        {
            float roundness = MathF.Min(1f, 2f * c.CornerRadius / shortest);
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
        var dest = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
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
            var font = _fonts.Get(piece.PixelSize, piece.Bold);
            // Whole pixels keep glyphs rasterised at their size sharp.
            var at = new Vector2(MathF.Round(c.Rect.X + piece.X), MathF.Round(c.Rect.Y + piece.Y));
            GameColor color = piece.Color is { } own ? own.WithAlpha(own.A * c.Color.A) : c.Color;
            if (piece.Badge)
            {
                color = DrawBadge(piece, at, c.Color.A);
            }
            fixed (byte* text = _fonts.Utf8(piece.Text))
            {
                if (shadow && !piece.Badge)
                {
                    Raylib.DrawTextEx(font, (sbyte*)text, at + c.ShadowOffset, piece.PixelSize, 0f, ToRaylib(c.ShadowColor));
                }
                Raylib.DrawTextEx(font, (sbyte*)text, at, piece.PixelSize, 0f, ToRaylib(color));
            }
        }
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
        float w = _fonts.MeasureWidth(piece.Text, piece.PixelSize, piece.Bold);
        float h = piece.PixelSize * 1.1f;
        var rect = new Rectangle(at.X + (piece.PixelSize * 0.1f), at.Y - (piece.PixelSize * 0.02f), MathF.Max(2f, w - (piece.PixelSize * 0.2f)), h);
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
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
    }

    private static Color ToRaylib(GameColor c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
