using System.Text;
using Brennik.ContentKit.Build;
using Brennik.Engine.Audio;

namespace Brennik.ContentKit.Games;

/// <summary>
/// The sample games whose bundles are real content, built in code; every other sample game keeps
/// placeholder bundles. <see cref="Build"/> makes a game's bundles and texts, writes them and checks them.
/// </summary>
public static class GameContents
{
    static readonly Dictionary<string, Func<GameSource, GameBuild>> Builders = new(StringComparer.Ordinal)
    {
        [MillValleyContent.Id] = MillValleyContent.Build,
        [ClockworkVaultContent.Id] = ClockworkVaultContent.Build,
    };

    public static bool Has(string id) => Builders.ContainsKey(id);

    /// <summary>
    /// The game's built and checked content, or null for a game without content code. A broken
    /// reference fails with one message per problem, each naming the game, the file and the key.
    /// </summary>
    public static GameBuild? Build(SampleGame game)
    {
        if (!Builders.TryGetValue(game.Id, out var builder)) return null;
        // The app's component types must be known before any tree of the game is built or saved.
        KitRegistries.Prepare();
        var build = Prepare(builder(new GameSource(game)));
        var problems = ContentValidator.Check(build);
        if (problems.Count > 0) throw new InvalidDataException(string.Join("\n", problems));
        return build;
    }

    /// <summary>Adds the localised bundles and the texts, then writes every bundle.</summary>
    public static GameBuild Prepare(GameBuild build)
    {
        KitRegistries.Prepare();
        var source = build.Source;
        foreach (string locale in TreeBuilder.Locales)
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["GameName"] = TreeBuilder.Localised(source.Game.Title, locale),
                ["TXT_GAME_INFO"] = TreeBuilder.Localised(source.Game.Description, locale),
            };
            if (source.Texts.TryGetValue(locale, out var own))
                foreach (var (key, text) in own) texts[key] = text;
            build.Texts[locale] = texts;

            var loca = new Brennik.Engine.Content.BundleWriter(build.LocaFile(locale), "loca");
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (string id in source.NarrationIds(locale))
            {
                loca.AddAsset(id, MediaAssetTypes.Sound, source.Narration(locale, id)!);
                ids.Add(id);
            }
            build.Loca[locale] = loca;
            build.Sounds[locale] = ids;
        }
        Write(build);
        return build;
    }

    /// <summary>(Re)writes the bundles' bytes from their writers.</summary>
    public static void Write(GameBuild build)
    {
        build.Bytes.Clear();
        build.WriteErrors.Clear();
        void One(string file, Brennik.Engine.Content.BundleWriter writer)
        {
            var bytes = writer.ToBytes(out var error);
            if (bytes == null) build.WriteErrors.Add(build.Source.Id + ": " + file + ": cannot be written: " + error);
            else build.Bytes[file] = bytes;
        }
        One(build.SceneFile, build.Scene);
        One(build.PrefabFile, build.Prefabs);
        foreach (var (locale, writer) in build.Loca) One(build.LocaFile(locale), writer);
    }

    /// <summary>The game's text file: UTF-16 little endian with a byte-order mark, one "Default" group.</summary>
    public static byte[] TextFile(IReadOnlyDictionary<string, string> texts)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<language>\n  <Default>\n");
        foreach (var (key, text) in texts.OrderBy(t => t.Key, StringComparer.Ordinal))
            sb.Append("    <").Append(key).Append('>').Append(System.Security.SecurityElement.Escape(text)).Append("</").Append(key).Append(">\n");
        sb.Append("  </Default>\n</language>\n");
        return Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(sb.ToString())).ToArray();
    }
}
