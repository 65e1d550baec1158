using Busline.Engine.Logging;
using Raylib_cs;

namespace Busline.Desktop.UiDrawing;

/// <summary>Textures of content/textures by name (with or without ".png"), loaded on first use; a missing one is logged once.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Log _log;

    public TextureCache(string folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    public Texture2D? Get(string name)
    {
        if (name.Length == 0) return null;
        if (_textures.TryGetValue(name, out var t)) return t;
        Texture2D? loaded = null;
        if (!Inside(_folder, name))
        {
            // names come from scene files and from ad settings: nothing outside content/textures is opened
            _log.Warning($"Texture {name} is refused: a texture name is a path inside {_folder}, not rooted and without '..'.");
            _textures[name] = null;
            return null;
        }
        var path = Path.Combine(_folder, name);
        if (!File.Exists(path) && File.Exists(path + ".png")) path += ".png";
        if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                loaded = tex;
            }
        }
        if (loaded == null) _log.Warning($"Texture {name} is missing from {_folder}; drawing a flat panel instead.");
        _textures[name] = loaded;
        return loaded;
    }

    /// <summary>True when the name is a relative path that stays inside the folder.</summary>
    public static bool Inside(string folder, string name)
    {
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Split('/').Contains("..")) return false;
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(Path.Combine(folder, name)).StartsWith(root, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
