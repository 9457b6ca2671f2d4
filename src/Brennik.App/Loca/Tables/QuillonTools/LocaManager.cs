using System.Text;
using System.Xml;
using System.Xml.Linq;
using Brennik.Engine.Logging;

namespace Brennik.App.Loca.QuillonTools;

/// <summary>
/// A language table read from one XML language file: the root element "language" with the locale in
/// its "id" attribute; every child is a group (except "characterset", the characters the language
/// uses) and every grandchild one entry.
/// </summary>
public sealed class LocaManager : ILocaManager
{
    public string currentLocale = "";
    public Dictionary<string, LocaGroup> locaGroup = new(StringComparer.Ordinal);
    public string? usedCharacters;
    public static readonly char[] KeySplitter = { '.' };

    // Language files are our own resources, but nothing in them needs a document type: refusing DTDs
    // keeps entity expansion and outside references out of the parser entirely.
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreProcessingInstructions = true,
    };

    public override string? this[string key] => GetLocaString(key);

    public override bool LoadFromText(byte[] xmlBytes)
    {
        locaGroup.Clear();
        usedCharacters = null;
        currentLocale = "";
        XDocument doc;
        try
        {
            string text = Decode(xmlBytes);
            // Building the tree costs time that grows with the square of the nesting depth (a file of
            // 100 000 nested elements takes many seconds), so a quick pass refuses deep files first.
            using (var scan = XmlReader.Create(new StringReader(text), ReaderSettings))
            {
                while (scan.Read())
                {
                    if (scan.Depth > MaxDepth)
                    {
                        Log.Error("QuillonTools.LocaManager.LoadFromText: not a readable language file - elements nested deeper than " + MaxDepth);
                        return false;
                    }
                }
            }
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException ex)
        {
            Log.Error("QuillonTools.LocaManager.LoadFromText: not a readable language file - " + ex.Message);
            return false;
        }
        return ReadXML(doc);
    }

    /// <summary>Language, group, entry and a little markup inside an entry need far fewer levels.</summary>
    const int MaxDepth = 32;

    /// <summary>UTF-8 unless a byte-order mark names another encoding; the mark itself is dropped.</summary>
    static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public bool ReadXML(XDocument document)
    {
        var root = document.Root;
        if (root == null || root.Name.LocalName != "language")
        {
            Log.Error("QuillonTools.LocaManager.ReadXML: the root element is not <language>");
            return false;
        }
        currentLocale = root.Attribute("id")?.Value ?? "";
        foreach (var child in root.Elements())
        {
            string name = child.Name.LocalName;
            if (name == "characterset") { usedCharacters = child.Value; continue; }
            var group = new LocaGroup(name);
            if (locaGroup.ContainsKey(name) || !group.Load(child))
            {
                if (locaGroup.ContainsKey(name)) Log.Error("QuillonTools.LocaManager.ReadXML: duplicate group " + name);
                // A half-read file would show a mix of texts; an empty table shows the missing-key marker.
                locaGroup.Clear();
                usedCharacters = null;
                return false;
            }
            locaGroup.Add(name, group);
        }
        return true;
    }

    /// <summary>"Group.Key" → the text, or null. Pieces after the second are ignored.</summary>
    public string? GetLocaString(string key)
    {
        var pieces = key.Split(KeySplitter);
        if (pieces.Length < 2) return null;
        return locaGroup.TryGetValue(pieces[0], out var group) ? group[pieces[1]] : null;
    }
}
