using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One big texture holding the square model textures side by side, and a white square for parts without a
/// texture, so baked static parts of any texture (or none) join one mesh and one draw. A part keeps its
/// own texture coordinates; the atlas shader wraps them into the part's square (<c>fract</c>), so tiled
/// road and facade textures tile as before. Textures are sampled as the models' own are (nearest texel,
/// no mipmaps), which makes the wrap exact. A texture that is not square, not a power of two, too big or
/// finds no room is left out (<see cref="Place"/> says so) and drawn from its own texture instead.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Largest = 1024, Smallest = 16;

    private readonly Dictionary<uint, Slot?> _placed = new();
    // Free squares; taking one splits it down to the size wanted (nothing is ever freed but all at once).
    private readonly List<(int X, int Y, int Side)> _free = new() { (0, 0, Size) };
    private Texture2D _texture;

    /// <summary>A square of the atlas: its corner and side as fractions of the atlas.</summary>
    public readonly record struct Slot(Vector2 Corner, float Side)
    {
        /// <summary>The whole of a texture of its own.</summary>
        public static readonly Slot Whole = new(Vector2.Zero, 1f);
    }

    public Texture2D Texture
    {
        get
        {
            if (_texture.Id == 0) Create();
            return _texture;
        }
    }

    /// <summary>The white square parts without a texture are drawn from.</summary>
    public Slot White
    {
        get
        {
            if (_texture.Id == 0) Create();
            return _white;
        }
    }

    private Slot _white;

    /// <summary>Where <paramref name="texture"/> lies in the atlas, copying it in on first sight; false when it is left out.</summary>
    public bool Place(Texture2D texture, out Slot slot)
    {
        if (_texture.Id == 0) Create();
        if (!_placed.TryGetValue(texture.Id, out var found))
        {
            found = CopyIn(texture);
            _placed[texture.Id] = found;
        }
        slot = found ?? Slot.Whole;
        return found != null;
    }

    private void Create()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.White);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Nearest texel, as raylib gives the models' own textures, so a wrapped coordinate picks the same texel.
        Raylib.SetTextureFilter(_texture, TextureFilter.Point);
        _white = Take(Smallest) ?? Slot.Whole;
    }

    private Slot? CopyIn(Texture2D texture)
    {
        int side = texture.Width;
        if (side != texture.Height || side < Smallest || side > Largest || (side & (side - 1)) != 0 || texture.Mipmaps > 1) return null;
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Width != side || image.Height != side)
        {
            Raylib.UnloadImage(image);
            return null;
        }
        var slot = Take(side);
        if (slot is { } s)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            unsafe
            {
                Raylib.UpdateTextureRec(_texture, new Rectangle(s.Corner.X * Size, s.Corner.Y * Size, side, side), image.Data);
            }
        }
        Raylib.UnloadImage(image);
        return slot;
    }

    private Slot? Take(int side)
    {
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
            if (_free[i].Side >= side && (best < 0 || _free[i].Side < _free[best].Side)) best = i;
        if (best < 0) return null;
        var (x, y, s) = _free[best];
        _free.RemoveAt(best);
        while (s > side)
        {
            s /= 2;
            _free.Add((x + s, y, s));
            _free.Add((x, y + s, s));
            _free.Add((x + s, y + s, s));
        }
        return new Slot(new Vector2(x, y) / Size, (float)side / Size);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
