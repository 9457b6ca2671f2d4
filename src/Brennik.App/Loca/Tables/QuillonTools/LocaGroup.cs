using System.Xml.Linq;

namespace Brennik.App.Loca.QuillonTools;

/// <summary>One group of a language file: key → text.</summary>
public sealed class LocaGroup
{
    public string group = "";
    public Dictionary<string, string> entries = new(StringComparer.Ordinal);

    public LocaGroup() { }
    public LocaGroup(string name) => group = name;

    /// <summary>
    /// Replaces the entries by the element's children: name → the whole text below it. A key that
    /// appears twice makes the file invalid; the error names it and the group keeps nothing.
    /// </summary>
    public bool Load(XElement element)
    {
        entries.Clear();
        foreach (var child in element.Elements())
        {
            string key = child.Name.LocalName;
            if (!entries.TryAdd(key, child.Value))
            {
                entries.Clear();
                Brennik.Engine.Logging.Log.Error("LocaGroup.Load: duplicate key " + group + "." + key);
                return false;
            }
        }
        return true;
    }

    public string? this[string key] => entries.TryGetValue(key, out var v) ? v : null;
}
