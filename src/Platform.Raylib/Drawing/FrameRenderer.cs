/*
 * Turns a draw list into raylib draw calls in list order, so later commands cover earlier ones.
 * Draw first has the picture cache prepare textures for the whole list, then clears, and sends
 * each command to the picture, rectangle or text path under one blend mode. For a partial redraw
 * the caller sets the scissor; the area given here only decides which commands are skipped.
 */
using System.Numerics;
using Platform.Backend;
using Platform.Raylib.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Draws a frame's list in order onto the current target. Everything is blended premultiplied
/// (pictures and glyph atlases hold premultiplied pixels, tints are premultiplied here), so
/// translucent edges are blended exactly once and filtering never darkens them.
/// </summary>
internal sealed class FrameRenderer
{
    private readonly PictureCache pictures;
    private readonly TextDrawer text;

    public FrameRenderer(PictureCache pictures, TextDrawer text)
    {
        this.pictures = pictures;
        this.text = text;
    }

    /// <param name="only">Where the target is drawn again (its scissor): what cannot reach there is left out.</param>
    public void Draw(DrawList frame, PixelArea? only = null)
    {
        // Comes before any drawing because it notes the size each picture is shown at, which Get
        // relies on when it has to upload a texture.
        pictures.Prepare(frame.Items);
        Raylib_cs.Raylib.ClearBackground(Opaque(frame.Background));
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (ref readonly var command in frame.Items)
        {
            if (only is { } area && !ChangedArea.Reaches(command, text, area)) continue;
            switch (command.Kind)
            {
                case DrawKind.Picture: DrawPicture(command); break;
                case DrawKind.Rect: DrawRect(command); break;
                case DrawKind.Text:
                    if (command.Text != null)
                        text.Draw(command.Text, command.Font, command.FontSize, command.Align, command.Dest, command.Rotation, Premultiplied(command.Tint));
                    break;
            }
        }
        Raylib_cs.Raylib.EndBlendMode();
    }

    private void DrawPicture(in DrawCommand command)
    {
        if (command.Picture == null || command.FillAmount <= 0f || command.Tint.A <= 0f) return;
        var texture = pictures.Get(command.Picture);
        var dest = command.Dest;
        var fill = Math.Min(1f, command.FillAmount);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // raylib puts the origin point at the rectangle's X and Y, so the centre with a half-size
        // origin turns the box about its middle.
        var shown = new Rectangle(dest.Center.X, dest.Center.Y, dest.Width, dest.Height);
        var origin = new Vector2(dest.Width / 2f, dest.Height / 2f);
        if (fill < 1f)
        {
            if (command.FillDirection == FillDirection.Horizontal)
            {
                // The left part, still turning about the whole picture's centre.
                source.Width = texture.Width * fill;
                shown.Width = dest.Width * fill;
            }
            else
            {
                // The bottom part.
                source.Y = texture.Height * (1f - fill);
                source.Height = texture.Height * fill;
                shown.Height = dest.Height * fill;
                // Keeps the pivot at the full picture's centre: with height 100 and fill 0.25 the
                // origin goes from 50 to -25, so the piece spans 25 to 50 below the centre, down
                // to the picture's bottom edge.
                origin.Y -= dest.Height * (1f - fill);
            }
        }
        Raylib_cs.Raylib.DrawTexturePro(texture, source, shown, origin, command.Rotation, Premultiplied(command.Tint));
    }

    private static void DrawRect(in DrawCommand command)
    {
        if (command.Tint.A <= 0f) return;
        var dest = command.Dest;
        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(dest.Center.X, dest.Center.Y, dest.Width, dest.Height),
            new Vector2(dest.Width / 2f, dest.Height / 2f), command.Rotation, Premultiplied(command.Tint));
    }

    internal static RlColor Premultiplied(Platform.Color c)
    {
        // Colour is scaled by the clamped alpha before rounding: (1, 0.5, 0) at alpha 0.5 becomes
        // (128, 64, 0, 128).
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    /// <summary>
    /// The background's own alpha is ignored.
    /// </summary>
    private static RlColor Opaque(Platform.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255);

    /// <summary>
    /// Clamped before the cast, so a channel above 1 stays at 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
