using System.Collections;
using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Net;
using Brennik.Engine.Storage;

namespace Brennik.App.Browser;

/// <summary>
/// A small text file of the server's configuration folder (categories, keywords) with its saved copy
/// for offline use. The copy is replaced only by an answer that succeeded and looks like the file: a
/// failed request, a short body, a "404 Not Found" page or an HTML error page never overwrites it.
/// </summary>
public static class ConfigFile
{
    /// <summary>Bodies above this are refused; the real files are a few kilobytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The server address of the file <paramref name="name"/>.</summary>
    public static string Address(string name) => Paths.GetWebPath() + "_config/" + Uri.EscapeDataString(name);

    /// <summary>
    /// Fetches <paramref name="name"/> (step routine). A good answer is saved and handed to
    /// <paramref name="onText"/>; a failed one hands over the saved copy instead, when there is one.
    /// A good answer that is not the file (a "404 Not Found" page without an error) changes nothing.
    /// </summary>
    public static IEnumerator Load(string name, string logLabel, Action<string> onText)
    {
        string address = Address(name);
        string savePath = Paths.GetSavePath(name);
        Log.Info(logLabel + " URL: " + address);
        bool failed;
        if (Paths.ServerAddress.Length == 0)
        {
            failed = true;
        }
        else
        {
            var request = new WebGet(address) { MaxBodyBytes = MaxBytes };
            request.Send();
            yield return request;
            failed = !request.Succeeded;
            if (failed) Log.Warning(logLabel + ": " + address + ": " + request.Error);
            else if (request.Body.Length > 10)
            {
                string text = Decode(request.Body);
                if (text.Contains("404 Not Found", StringComparison.Ordinal))
                {
                    Log.Error("FileNotFound: " + name);
                }
                else if (LooksLikeHtml(text))
                {
                    // An error page served with status 200 (a proxy, a captive portal) is no list; the saved copy stands in.
                    Log.Error(logLabel + ": " + name + " is an HTML page, not kept");
                    failed = true;
                }
                else
                {
                    Save(savePath, request.Body);
                    onText(text);
                }
            }
        }
        if (!failed) yield break;
        Log.Info("ReadCategories from File: " + savePath);
        string? saved = Read(savePath);
        if (saved != null) onText(saved);
        else Log.Warning("ERROR: Cannot read " + savePath);
    }

    /// <summary>UTF-8, without a byte-order mark.</summary>
    public static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Whether a text starts like an HTML document.</summary>
    public static bool LooksLikeHtml(string text)
    {
        var t = text.AsSpan().TrimStart();
        return t.StartsWith("<!doctype", StringComparison.OrdinalIgnoreCase) || t.StartsWith("<html", StringComparison.OrdinalIgnoreCase)
            || t.StartsWith("<head", StringComparison.OrdinalIgnoreCase) || t.StartsWith("<body", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The saved copy's text, or null when there is none or it cannot be read.</summary>
    public static string? Read(string path)
    {
        if (!Paths.FileExists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
            {
                Log.Warning("ConfigFile: " + path + " is too large");
                return null;
            }
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ConfigFile: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>Writes through <see cref="SafeFile"/>, so a crash leaves the old copy or the new one, never half.</summary>
    public static void Save(string path, byte[] bytes)
    {
        if (path.Length == 0) return;
        if (!SafeFile.TryWrite(path, bytes, out var error)) Log.Warning("ConfigFile: " + error);
    }
}
