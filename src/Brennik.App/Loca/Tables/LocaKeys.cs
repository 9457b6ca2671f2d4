namespace Brennik.App.Loca;

/// <summary>
/// Keys of the app's texts that code passes around instead of writing at the lookup. Every constant here
/// must be in both language tables (a test reads them all); keys written directly at a lookup or on a
/// localised widget are found in the source by the same test.
/// </summary>
public static class LocaKeys
{
    public const string Kilobyte = "KILOBYTE";
    public const string Megabyte = "MEGABYTE";
    public const string Gigabyte = "GIGABYTE";
    public const string Offline = "TXT_OFFLINE";
    public const string ComingSoon = "TXT_COMING_SOON";
}
