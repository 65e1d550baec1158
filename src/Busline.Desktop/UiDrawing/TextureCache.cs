using Busline.Engine.Logging;
using Raylib_cs;

namespace Busline.Desktop.UiDrawing;

/// <summary>A texture to draw from and the part of it that is the picture, in texels.</summary>
public readonly record struct UiPicture(Texture2D Texture, Rectangle Source)
{
    /// <summary>Texture coordinates (0-1 across the picture) turned into the texture's.</summary>
    public System.Numerics.Vector2 Uv(float u, float v) =>
        new((Source.X + u * Source.Width) / Texture.Width, (Source.Y + v * Source.Height) / Texture.Height);
}

/// <summary>
/// Pictures of content/textures by name (with or without ".png"). The small ones are packed into one
/// <see cref="SpriteAtlas"/> when the window opens; any other is loaded as a texture of its own on first
/// use. A missing one is logged once.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>The atlas's width and greatest height in texels.</summary>
    public const int AtlasSize = 1024;

    private readonly Dictionary<string, UiPicture?> _pictures = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _own = new();
    private readonly string _folder;
    private readonly Log _log;
    private readonly SpriteAtlas? _layout;
    private Texture2D _atlas;

    public TextureCache(string folder, Log log)
    {
        _folder = folder;
        _log = log;
        _layout = PackFolder(folder, AtlasSize);
        if (_layout == null) return;
        unsafe
        {
            fixed (byte* p = _layout.Pixels)
            {
                var image = new Image { Data = p, Width = _layout.Width, Height = _layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _atlas = Raylib.LoadTextureFromImage(image);
            }
        }
        if (_atlas.Id == 0) return;
        Raylib.GenTextureMipmaps(ref _atlas);
        Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
    }

    /// <summary>The atlas's white square, for panels; null where the atlas could not be made.</summary>
    public UiPicture? White => _atlas.Id != 0 && _layout != null ? Picture(_layout.White) : null;

    public UiPicture? Get(string name)
    {
        if (name.Length == 0) return null;
        if (_pictures.TryGetValue(name, out var found)) return found;
        UiPicture? loaded = null;
        if (!Inside(_folder, name))
        {
            // names come from scene files and from ad settings: nothing outside content/textures is opened
            _log.Warning($"Texture {name} is refused: a texture name is a path inside {_folder}, not rooted and without '..'.");
            _pictures[name] = null;
            return null;
        }
        var path = Path.Combine(_folder, name);
        if (!File.Exists(path) && File.Exists(path + ".png")) path += ".png";
        if (_atlas.Id != 0 && _layout != null && _layout.TryGet(Key(_folder, path), out var region)) loaded = Picture(region);
        else if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                _own.Add(tex);
                loaded = new UiPicture(tex, new Rectangle(0, 0, tex.Width, tex.Height));
            }
        }
        if (loaded == null) _log.Warning($"Texture {name} is missing from {_folder}; drawing a flat panel instead.");
        _pictures[name] = loaded;
        return loaded;
    }

    private UiPicture Picture(SpriteAtlas.Region r) => new(_atlas, new Rectangle(r.X, r.Y, r.Width, r.Height));

    /// <summary>Every PNG of the folder and below, packed; null where there is none.</summary>
    public static SpriteAtlas? PackFolder(string folder, int size)
    {
        if (!Directory.Exists(folder)) return null;
        var pictures = new List<SpriteAtlas.Picture>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
        {
            var image = Raylib.LoadImage(path);
            if (image.Width > 0 && image.Width <= SpriteAtlas.MaxSide && image.Height > 0 && image.Height <= SpriteAtlas.MaxSide)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[image.Width * image.Height * 4];
                unsafe
                {
                    new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                }
                pictures.Add(new SpriteAtlas.Picture(Key(folder, path), image.Width, image.Height, rgba));
            }
            Raylib.UnloadImage(image);
        }
        return SpriteAtlas.Pack(pictures, size);
    }

    private static string Key(string folder, string path) => Path.GetRelativePath(folder, path).Replace('\\', '/');

    /// <summary>True when the name is a relative path that stays inside the folder.</summary>
    public static bool Inside(string folder, string name)
    {
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Split('/').Contains("..")) return false;
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(Path.Combine(folder, name)).StartsWith(root, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        _atlas = default;
        _pictures.Clear();
    }
}
