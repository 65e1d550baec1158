using System.Text.Json;
using Busline.Engine.Core;
using Busline.Engine.Data;

namespace Busline.Game.Foundation;

/// <summary>
/// The outside pages of this build (section "pages" of content/settings.json): the promoted title, the
/// rating page, the publisher's other titles and its social page. Read once per engine from the engine's own
/// content folder. A missing, unknown or non-text entry is named in the log; the page it would have named
/// stays empty, and the opener refuses an empty address, so a button then opens nothing.
/// Every address goes through the checked opener (http and https only, handed over as one argument).
/// </summary>
public sealed class GamePages
{
    public string CrossPromotion { get; private set; } = "";
    public string Rating { get; private set; } = "";
    public string MoreApps { get; private set; } = "";
    public string Social { get; private set; } = "";
    public List<string> Problems { get; } = new();

    /// <summary>The pages for this engine, read on first use and kept as one of its services.</summary>
    public static GamePages Current(GameEngine engine)
    {
        var pages = engine.Service<GamePages>();
        if (pages != null) return pages;
        string? root = (engine.Scenes.Source as FileSceneSource)?.ContentRoot;
        if (root == null)
        {
            try { root = ContentPaths.FindRoot(); }
            catch (DirectoryNotFoundException) { root = null; }
        }
        pages = root == null ? new GamePages() : ReadFile(Path.Combine(root, "settings.json"));
        if (root == null) pages.Problems.Add("The outside pages cannot be read: there is no content folder.");
        foreach (var p in pages.Problems) engine.Log.Error(p);
        engine.AddService(pages);
        return pages;
    }

    public static GamePages ReadFile(string path)
    {
        try { return Read(File.ReadAllText(path), path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var pages = new GamePages();
            pages.Problems.Add($"{path}: cannot be read ({ex.Message}); no outside page can be opened.");
            return pages;
        }
    }

    public static GamePages Read(string json, string source)
    {
        var pages = new GamePages();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            pages.Problems.Add($"{source}:{(ex.LineNumber ?? 0) + 1}: not valid JSON; no outside page can be opened.");
            return pages;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("pages", out var section) || section.ValueKind != JsonValueKind.Object)
            {
                pages.Problems.Add($"{source}: has no \"pages\" section; no outside page can be opened.");
                return pages;
            }
            foreach (var p in section.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { pages.Problems.Add($"{source}: setting pages.{p.Name} must be a text (an http or https address)."); continue; }
                var value = p.Value.GetString()!;
                switch (p.Name)
                {
                    case "crossPromotion": pages.CrossPromotion = value; break;
                    case "rating": pages.Rating = value; break;
                    case "moreApps": pages.MoreApps = value; break;
                    case "social": pages.Social = value; break;
                    default: pages.Problems.Add($"{source}: pages.{p.Name} is not a setting of this game."); break;
                }
            }
        }
        return pages;
    }
}
