using System.Text.Json;
using Brennik.ContentKit.Build;

namespace Brennik.ContentKit.Games;

/// <summary>
/// What a sample game's folder holds beyond game.json: its texts per language (texts.json), its recorded
/// narration (sounds/LOCALE/ID.ogg), its other sounds (sounds/ID.ogg) and its videos (videos/FILE).
/// </summary>
public sealed class GameSource
{
    public GameSource(SampleGame game)
    {
        Game = game;
        string path = Path.Combine(game.Folder, "texts.json");
        if (File.Exists(path))
        {
            Texts = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(path))
                ?? throw new InvalidDataException(path + " is empty");
        }
    }

    public SampleGame Game { get; }
    public string Id => Game.Id;

    /// <summary>Locale → key → text, from texts.json; empty when the game has none.</summary>
    public Dictionary<string, Dictionary<string, string>> Texts { get; } = new();

    public string TextsFile => Path.Combine(Game.Folder, "texts.json");

    /// <summary>The game's text <paramref name="key"/> in <paramref name="locale"/>, or null.</summary>
    public string? Text(string locale, string key) => Texts.TryGetValue(locale, out var t) && t.TryGetValue(key, out var s) ? s : null;

    /// <summary>The narration <paramref name="id"/> recorded for <paramref name="locale"/>, or null.</summary>
    public byte[]? Narration(string locale, string id) => Read(Path.Combine(Game.Folder, "sounds", locale, id + ".ogg"));

    /// <summary>A sound of the game that is the same in every language (an effect, a loop), or null.</summary>
    public byte[]? Sound(string id) => Read(Path.Combine(Game.Folder, "sounds", id + ".ogg"));

    /// <summary>Sound ids recorded for <paramref name="locale"/>.</summary>
    public IEnumerable<string> NarrationIds(string locale)
    {
        string dir = Path.Combine(Game.Folder, "sounds", locale);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.ogg").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)
            : [];
    }

    public string? VideoPath(string file)
    {
        string path = Path.Combine(Game.Folder, "videos", file);
        return File.Exists(path) ? path : null;
    }

    static byte[]? Read(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;
}
