using System.Text;
using System.Xml;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// The texts of the game that is open now, read from the game's "loca_" + locale + ".xml": groups below
/// the root "language", one element per text. An id is "Group.Key"; an id without a point reads the
/// group "Default". Separate from the app's own texts; each load replaces the whole set.
/// </summary>
public sealed class TutorialLocaManager : Component
{
    public const string UnknownPrefix = "UNKNOWN_LOCA_";
    public const string NotInitialized = "NOT INITIALIZED";
    public const string EmptyId = "ERROR - EMPTY ID";
    public const string DefaultGroup = "Default";

    /// <summary>A game's text file is a few hundred kilobytes; anything far larger is not one.</summary>
    public const int MaxChars = 8 * 1024 * 1024;

    /// <summary>Language, group and text need three levels; the text's own markup a few more.</summary>
    const int MaxDepth = 32;

    public static Dictionary<string, LocaGroup> locaGroup = new(StringComparer.Ordinal);
    public static TutorialLocaManager? instance;
    public static bool initialized;

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        // Game files come from the server: no document types, so no entity expansion and no outside references.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
        MaxCharactersInDocument = MaxChars,
    };

    /// <summary>The texts of one group element: key → text.</summary>
    public sealed class LocaGroup
    {
        public Dictionary<string, string> entries = new(StringComparer.Ordinal);
    }

    protected override void Awake()
    {
        instance = this;
        initialized = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Replaces the loaded texts with those of <paramref name="text"/>. A document with another root than
    /// "language" leaves no texts and answers false. A document that does not parse (or is too large or
    /// too deep) keeps the texts loaded before and answers false, with one log line.
    /// </summary>
    public static bool LoadFromText(string text)
    {
        if (text.Length > MaxChars)
        {
            Log.Error("TutorialLocaManager.LoadFromText: the text is larger than " + MaxChars + " characters; the loaded texts stay");
            return false;
        }
        var groups = new Dictionary<string, LocaGroup>(StringComparer.Ordinal);
        string root;
        try
        {
            root = Parse(text, groups);
        }
        catch (XmlException ex)
        {
            Log.Error("TutorialLocaManager.LoadFromText: not a readable text file, the loaded texts stay - " + ex.Message);
            return false;
        }
        locaGroup = groups;
        if (root != "language")
        {
            locaGroup.Clear();
            Log.Error("TutorialLocaManager.LoadFromText: the root element is <" + root + ">, not <language>");
            return false;
        }
        initialized = true;
        return true;
    }

    /// <summary>
    /// Reads the document in one forward pass (no tree, so depth costs nothing extra). Duplicate groups
    /// and keys keep the first text: a later copy in a hand-edited file must not silently replace it.
    /// </summary>
    static string Parse(string text, Dictionary<string, LocaGroup> groups)
    {
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        reader.MoveToContent();
        string root = reader.LocalName;
        if (root != "language") return root;
        if (reader.IsEmptyElement) return root;
        reader.Read();
        while (!reader.EOF)
        {
            if (reader.Depth > MaxDepth) throw new XmlException("elements nested deeper than " + MaxDepth);
            if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == 0) break;
            if (reader.NodeType != XmlNodeType.Element || reader.Depth != 1) { reader.Read(); continue; }
            string name = reader.LocalName;
            if (name == "characterset" || reader.IsEmptyElement) { reader.Skip(); continue; }
            if (!groups.TryGetValue(name, out var group))
            {
                group = new LocaGroup();
                groups.Add(name, group);
            }
            else Log.Warning("TutorialLocaManager.LoadFromText: group " + name + " appears twice; its first texts stay");
            reader.Read();
            while (!reader.EOF && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == 1))
            {
                if (reader.Depth > MaxDepth) throw new XmlException("elements nested deeper than " + MaxDepth);
                if (reader.NodeType != XmlNodeType.Element || reader.Depth != 2) { reader.Read(); continue; }
                string key = reader.LocalName;
                string value = InnerText(reader);
                if (!group.entries.TryAdd(key, value))
                    Log.Warning("TutorialLocaManager.LoadFromText: " + name + "." + key + " appears twice; the first text stays");
            }
            reader.Read();
        }
        return root;
    }

    /// <summary>The element's inner text (the text of all its descendants); leaves the reader behind the element.</summary>
    static string InnerText(XmlReader reader)
    {
        if (reader.IsEmptyElement) { reader.Read(); return ""; }
        var sb = new StringBuilder();
        int depth = reader.Depth;
        reader.Read();
        while (!reader.EOF && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.Depth > MaxDepth) throw new XmlException("elements nested deeper than " + MaxDepth);
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
                sb.Append(reader.Value);
            reader.Read();
        }
        reader.Read();
        return sb.ToString();
    }

    /// <summary>
    /// A game file's text: UTF-16 little endian unless a byte-order mark names UTF-8 or big endian; the
    /// mark itself is dropped.
    /// </summary>
    public static string DecodeFile(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UnicodeEncoding(false, false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static string GetString(string? _id) => GetString(_id, out _);

    public static string GetString(string? _id, out bool _found)
    {
        _found = false;
        if (!initialized || instance == null) return NotInitialized;
        if (string.IsNullOrEmpty(_id))
        {
            Log.Warning("empty loca id");
            return EmptyId;
        }
        string id = WithGroup(_id);
        if (Lookup(id) is not { } text) return UnknownPrefix + id;
        _found = true;
        return ReplaceMarkers(text);
    }

    /// <summary>Whether a text exists for <paramref name="_id"/>, loaded or not.</summary>
    public static bool Exists(string? _id) => !string.IsNullOrEmpty(_id) && Lookup(WithGroup(_id)) != null;

    static string WithGroup(string id) => id.Contains('.') ? id : DefaultGroup + "." + id;

    static string? Lookup(string id)
    {
        int dot = id.IndexOf('.');
        if (dot < 0) return null;
        int end = id.IndexOf('.', dot + 1);
        string group = id.Substring(0, dot), key = end < 0 ? id.Substring(dot + 1) : id.Substring(dot + 1, end - dot - 1);
        return locaGroup.TryGetValue(group, out var g) && g.entries.TryGetValue(key, out var text) ? text : null;
    }

    static string ReplaceMarkers(string text)
    {
        if (text.IndexOf('%') < 0 && text.IndexOf('[') < 0) return text;
        return new StringBuilder(text)
            .Replace("%VERSION%", AppInfo.Version)
            .Replace("%BREAK%", "\n").Replace("[br]", "\n")
            .Replace("[b]", "<b>").Replace("[/b]", "</b>")
            .Replace("[i]", "<i>").Replace("[/i]", "</i>")
            .ToString();
    }

    internal static void ResetStatics()
    {
        locaGroup = new Dictionary<string, LocaGroup>(StringComparer.Ordinal);
        instance = null;
        initialized = false;
    }
}
