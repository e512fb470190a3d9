using System.Numerics;

namespace Trailblaze.Engine.Rendering;

/// <summary>
/// 2D drawing over the 3D view, recorded during the GUI pass and drawn by the backend at the end of the
/// frame. Coordinates are pixels with the origin at the upper left and y down (the usual GUI convention).
/// </summary>
public sealed class Canvas2D
{
    public enum Kind { Rect, Texture, Text, RoundedRect, TextureRegion, Clip, Unclip }

    public struct Command
    {
        public Kind Kind;
        public Vector4 Rect; // x, y, width, height
        public Color Color;
        public Texture? Texture;
        public string? Text;
        /// <summary>The part of <see cref="Text"/> drawn (a line of a longer text); a length of 0 draws it whole.</summary>
        public int TextStart, TextLength;
        /// <summary>Text kept in a buffer rather than a string (a number that changes often); <see cref="Text"/> is null then.</summary>
        public char[]? Chars;
        public int CharCount;
        public float Size;
        public TextAlignment Alignment;
        public float Roundness;
        /// <summary>Part of the texture drawn, as u0, v0, u1, v1 (v from the top).</summary>
        public Vector4 Source;

        /// <summary>The characters of a text command, from its string or its buffer.</summary>
        public readonly ReadOnlySpan<char> TextSpan =>
            Text != null ? (TextLength > 0 ? Text.AsSpan(TextStart, TextLength) : Text.AsSpan())
            : Chars != null ? Chars.AsSpan(0, CharCount) : default;
    }

    // Room for the busiest screen (a menu full of buttons, each a few commands), so drawing one for the first
    // time in play does not grow the list.
    private Command[] _commands = new Command[1024];

    public int Count { get; private set; }

    public ReadOnlySpan<Command> Commands => _commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    private ref Command Next()
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        return ref c;
    }

    public void FillRect(float x, float y, float w, float h, Color color)
    {
        ref var c = ref Next();
        c.Kind = Kind.Rect; c.Rect = new Vector4(x, y, w, h); c.Color = color;
    }

    public void FillRoundedRect(float x, float y, float w, float h, float roundness, Color color)
    {
        ref var c = ref Next();
        c.Kind = Kind.RoundedRect; c.Rect = new Vector4(x, y, w, h); c.Color = color; c.Roundness = roundness;
    }

    /// <summary>Draws a texture stretched over the rectangle, tinted.</summary>
    public void DrawTexture(float x, float y, float w, float h, Texture texture, Color tint)
    {
        ref var c = ref Next();
        c.Kind = Kind.Texture; c.Rect = new Vector4(x, y, w, h); c.Texture = texture; c.Color = tint;
    }

    /// <summary>Draws a part of a texture (u0, v0 to u1, v1, v from the top) stretched over the rectangle, tinted.</summary>
    public void DrawTextureRegion(float x, float y, float w, float h, Texture texture, float u0, float v0, float u1, float v1, Color tint)
    {
        ref var c = ref Next();
        c.Kind = Kind.TextureRegion; c.Rect = new Vector4(x, y, w, h); c.Texture = texture; c.Color = tint;
        c.Source = new Vector4(u0, v0, u1, v1);
    }

    /// <summary>Limits the following commands to the rectangle, until <see cref="Unclip"/> or the next clip.</summary>
    public void Clip(float x, float y, float w, float h)
    {
        ref var c = ref Next();
        c.Kind = Kind.Clip; c.Rect = new Vector4(x, y, w, h);
    }

    /// <summary>Lifts the clip set by <see cref="Clip"/>.</summary>
    public void Unclip()
    {
        ref var c = ref Next();
        c.Kind = Kind.Unclip;
    }

    /// <summary>Draws text inside the rectangle: aligned horizontally, centred vertically. Size is the line height in pixels.</summary>
    public void DrawText(string text, float x, float y, float w, float h, float size, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        ref var c = ref Next();
        c.Kind = Kind.Text; c.Rect = new Vector4(x, y, w, h); c.Text = text; c.Size = size; c.Color = color; c.Alignment = alignment;
    }

    /// <summary>The same for a part of a text (one line of it), with no string made for the part.</summary>
    public void DrawText(string text, int start, int length, float x, float y, float w, float h, float size, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        ref var c = ref Next();
        c.Kind = Kind.Text; c.Rect = new Vector4(x, y, w, h); c.Text = text; c.TextStart = start; c.TextLength = length;
        c.Size = size; c.Color = color; c.Alignment = alignment;
    }

    /// <summary>
    /// The same from the first <paramref name="count"/> characters of a buffer, with no string made: the buffer
    /// must keep them until the frame is drawn.
    /// </summary>
    public void DrawText(char[] chars, int count, float x, float y, float w, float h, float size, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        ref var c = ref Next();
        c.Kind = Kind.Text; c.Rect = new Vector4(x, y, w, h); c.Chars = chars; c.CharCount = count; c.Size = size; c.Color = color; c.Alignment = alignment;
    }
}
