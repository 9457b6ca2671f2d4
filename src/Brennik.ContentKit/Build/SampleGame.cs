using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brennik.ContentKit.Build;

/// <summary>
/// One made-up game of samples/games/ID/game.json: catalogue data, texts in every language, the lines
/// of its feature description, its FAQ and its parts. Files the JSON does not name are generated.
/// </summary>
public sealed class SampleGame
{
    public string Id { get; set; } = "";
    public string Section { get; set; } = "";
    public int Prio { get; set; }
    /// <summary>"normal", "test" or both: which catalogue folders list the game.</summary>
    public List<string> Catalogues { get; set; } = new() { "normal", "test" };
    public List<string> Colours { get; set; } = new() { "#336699", "#88BBDD" };
    public string Motif { get; set; } = "circle";
    public Dictionary<string, string> Title { get; set; } = new();
    public Dictionary<string, string> Description { get; set; } = new();
    /// <summary>Lines of features.xml between its root tags, written as they stand.</summary>
    public List<string> Features { get; set; } = new();
    public Dictionary<string, List<FaqEntry>> Faq { get; set; } = new();
    public List<SamplePart> Parts { get; set; } = new();

    [JsonIgnore] public string Folder { get; set; } = "";

    public sealed class FaqEntry
    {
        public string Subject { get; set; } = "";
        public string Question { get; set; } = "";
        public string Answer { get; set; } = "";
    }

    public sealed class SamplePart
    {
        public Dictionary<string, string> Title { get; set; } = new();
        /// <summary>Lines of the part's rules document per language; none: the part has no document.</summary>
        public Dictionary<string, List<string>> Document { get; set; } = new();
        /// <summary>Bundles of the part by kind: "scene", "prefabs", "loca".</summary>
        public List<string> Bundles { get; set; } = new();
        /// <summary>Video file names of the part (taken from the game's folder when present, else a placeholder).</summary>
        public List<string> Videos { get; set; } = new();
    }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SampleGame Load(string folder)
    {
        string path = Path.Combine(folder, "game.json");
        var game = JsonSerializer.Deserialize<SampleGame>(File.ReadAllText(path), Json)
            ?? throw new InvalidDataException(path + " is empty");
        game.Folder = folder;
        return game;
    }

    public static List<SampleSection> LoadSections(string samples)
    {
        string path = Path.Combine(samples, "sections.json");
        return JsonSerializer.Deserialize<List<SampleSection>>(File.ReadAllText(path), Json)
            ?? throw new InvalidDataException(path + " is empty");
    }

    public sealed class SampleSection
    {
        public string Id { get; set; } = "";
        public Dictionary<string, string> Title { get; set; } = new();
    }
}
