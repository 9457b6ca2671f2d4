using System.Globalization;

namespace Brennik.Engine.Platform;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    static long? memoryOverride;
    static readonly Lazy<long> machineMemory = new(ReadMachineMemory);

    /// <summary>
    /// The machine's memory in megabytes (MemTotal of /proc/meminfo, else what the runtime sees).
    /// Setting it pretends another machine (tests of choices that depend on it); null goes back to the real one.
    /// </summary>
    public static long? SystemMemorySizeOverride
    {
        get => memoryOverride;
        set => memoryOverride = value;
    }

    public static long SystemMemorySize => memoryOverride ?? machineMemory.Value;

    static long ReadMachineMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb)) return kb / 1024;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? bytes / (1024 * 1024) : 0;
    }

    /// <summary>The operating system, for log lines.</summary>
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
