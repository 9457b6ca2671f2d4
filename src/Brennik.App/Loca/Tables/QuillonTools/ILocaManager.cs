namespace Brennik.App.Loca.QuillonTools;

/// <summary>
/// The language table behind <see cref="Loca.LocaManager"/>: one object for the whole run, created on
/// first use. Lookups take full keys ("Group.Key") and answer null for a missing one.
/// </summary>
public abstract class ILocaManager
{
    static ILocaManager? s_instance;

    /// <summary>The single table object.</summary>
    public static ILocaManager Instance() => s_instance ??= new LocaManager();

    /// <summary>The text of a full key, or null.</summary>
    public abstract string? this[string key] { get; }

    /// <summary>Replaces the table by the XML language file in <paramref name="xmlBytes"/>; false when it is not one.</summary>
    public abstract bool LoadFromText(byte[] xmlBytes);

    /// <summary>Forgets the loaded table (a fresh run in the same process).</summary>
    internal static void ResetStatics() => s_instance = null;
}
