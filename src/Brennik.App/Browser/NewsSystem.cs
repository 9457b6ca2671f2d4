/*
 * Drives the banner as a state machine whose slow steps run as routines. CreateNews merges the
 * saved list through UpdateData and starts GetNewsFromServer. Each routine ends by setting a state
 * that Update picks up, and Update then starts LoadPicture for one missing picture or, with none
 * left to try, calls LoadSingleBanner. The entries, the state and the sprite cache are static,
 * while the views and the list's language belong to the component. Refresh lets a running routine
 * end before the lists are read for a new language.
 */
using System.Collections;
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Net;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// The news banner of the game list. Reads the saved list of the language ("news_LOCALE", UTF-16), asks
/// the server for the current one, fetches each picture once into "news/" below the data folder, drops
/// pictures the server no longer lists, and shows a randomly chosen banner; a tap opens its address.
/// </summary>
public sealed class NewsSystem : Component, IButtonReceiver
{
    /// <summary>
    /// The usual path is init, loadServerList, serverListLoaded, then loadBanner and bannerLoaded
    /// once for each picture fetched, and upToDate. In loadServerList and loadBanner Update does
    /// nothing, because the running routine makes the next change.
    /// </summary>
    public enum State { init = 0, waitForLoca = 1, loadServerList = 2, serverListLoaded = 3, loadBanner = 4, bannerLoaded = 5, upToDate = 6 }

    public enum Mode { ios = 0, google = 1, amazon = 2, windows = 3, windowsPhone = 4 }

    public const string ClickId = "banner";
    public const string PictureFolder = "news";
    /// <summary>
    /// With the pause after each failure, a picture that never arrives holds up the queue for 5 x 5
    /// = 25 seconds plus the request times; then Update passes over it.
    /// </summary>
    public const int MaxPictureFailures = 5;
    public const float PictureRetrySeconds = 5;

    public ImageView[] banners = Array.Empty<ImageView>();

    /// <summary>The object that holds the banner widgets; shown only while a banner is loaded.</summary>
    public SceneObject? bannerObject;
    public bool clickableAndroid = true;
    public string saveFileName = "news_";

    public static NewsSystem? instance;
    public static List<NewsEntry> entries = new();
    public static Mode mode = Mode.google;
    public static State state = State.init;
    /// <summary>
    /// An index into entries, not into the filtered list of stored banners; -1 while none is
    /// chosen.
    /// </summary>
    public static int singleBannerIndex = -1;

    /// <summary>Draws a random index below the bound (tests make it repeatable).</summary>
    public static Func<int, int> random = Random.Shared.Next;

    /// <summary>
    /// Sprites by picture file name, compared ordinally like the names in UpdateData. DeletePicture
    /// must drop the sprite together with the file, or a replaced picture would still be shown from
    /// here.
    /// </summary>
    static readonly Dictionary<string, Sprite> pictures = new(StringComparer.Ordinal);
    string listLocale = "";
    bool listening;

    /// <summary>The language changed while a list or picture of the old one was on its way; read anew once it is in.</summary>
    bool refreshPending;

    protected override void Awake()
    {
        instance = this;
        if (!listening)
        {
            LocaManager.onLanguageSwitch.Add(Refresh);
            listening = true;
        }
    }

    protected override void OnDestroy()
    {
        LocaManager.onLanguageSwitch.Remove(Refresh);
        listening = false;
        // Clears the reference only if it is still this component, so a newer one that took over
        // in Awake stays registered.
        if (instance == this) instance = null;
    }

    protected override void Start() => Init();

    public static bool IsReady() => state == State.upToDate;

    public static NewsEntry? GetSingleBanner() => singleBannerIndex >= 0 && singleBannerIndex < entries.Count ? entries[singleBannerIndex] : null;

    /// <summary>Starts over: no banner shown, the lists read again.</summary>
    public void Init()
    {
        // Must come before the entries are replaced, since the chosen index refers to the old
        // list.
        ReleaseImage();
        entries = new List<NewsEntry>();
        mode = Mode.google;
        CreateNews();
    }

    void CreateNews()
    {
        if (LocaManager.GetLocale().Length == 0)
        {
            // Without a language there is no list name yet; Update calls back here each time until
            // one is set.
            state = State.waitForLoca;
            return;
        }
        Log.Info("NewsSystem: CreateNews");
        state = State.init;
        entries = new List<NewsEntry>();
        // Fixed for the whole run: the request and the saved copy's path both use it, so a switch
        // during the fetch cannot store one language's banners under another's name.
        listLocale = LocaManager.GetLocale();
        string local = LocalListPath();
        if (Paths.FileExists(local))
        {
            // The saved list goes in first, so the server's dates can be compared with it and
            // unchanged pictures need no new download.
            string? text = ReadLocal(local);
            if (text != null) UpdateData(text, true);
        }
        if (OnlineTester.online && Paths.ServerAddress.Length > 0)
        {
            // Set before the routine starts, so that the state set at the routine's end is not
            // overwritten.
            state = State.loadServerList;
            StartRoutine(GetNewsFromServer());
        }
        else state = State.serverListLoaded;
    }

    string LocalListPath() => Paths.GetSavePath(saveFileName + listLocale);

    static string PicturePath(string picName) => Paths.GetSavePath(PictureFolder + "/" + picName);

    static string? ReadLocal(string path)
    {
        try { return File.ReadAllText(path, Encoding.Unicode); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable copy counts as no copy: the null makes CreateNews go on to the server
            // with no entries.
            Log.Warning("NewsSystem: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    IEnumerator GetNewsFromServer()
    {
        Log.Info("NewsSystem: GetNewsFromServer start");
        var request = new WebGet(Paths.bannerPath + "list_" + Uri.EscapeDataString(listLocale) + ".txt") { MaxBodyBytes = 256 * 1024 };
        request.Send();
        yield return request;
        if (request.Succeeded) UpdateData(request.Text, false);
        else Log.Warning("NewsSystem: " + request.Url + ": " + request.Error);
        Log.Info("NewsSystem: GetNewsFromServer finished");
        // Reached after a failed request too, so the banners of the saved list are still shown.
        state = State.serverListLoaded;
    }

    /// <summary>Merges a list into the entries; false (only the keep marks cleared) when the list is refused.</summary>
    public bool UpdateData(string? data, bool saved)
    {
        // Marks are cleared first and set again for each name in the new list; what is left
        // unmarked is removed below.
        foreach (var e in entries) e.keep = false;
        var lines = NewsList.Parse(data, saved ? "saved" : Paths.bannerPath);
        // Returning before the removal loop keeps the present banners when the list is refused. A
        // valid list without lines is not null and does remove them all.
        if (lines == null) return false;
        foreach (var line in lines)
        {
            var entry = entries.Find(e => e.picName == line.PicName);
            if (entry != null)
            {
                entry.keep = true;
                // With a stored date of 20, a line dated 21 deletes the picture and has it fetched
                // again; a line dated 20 or 19 keeps the picture and only takes over the link.
                if (line.Date > entry.date)
                {
                    DeletePicture(entry.picName);
                    entry.date = line.Date;
                    entry.saved = false;
                }
                entry.link = line.Link;
                continue;
            }
            // A name new to the entries has no known date, so a file left under it could be an
            // outdated picture and is deleted. A saved line is the opposite case: it is only worth
            // taking if its file exists, and otherwise the server's list adds it as new.
            if (!saved) DeletePicture(line.PicName);
            else if (!Paths.FileExists(PicturePath(line.PicName))) continue;
            entries.Add(new NewsEntry { date = line.Date, picName = line.PicName, link = line.Link, saved = saved, keep = true });
        }
        // Runs backwards because RemoveAt moves the later items down, which a forward loop would
        // skip.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].keep) continue;
            DeletePicture(entries[i].picName);
            entries.RemoveAt(i);
        }
        // The saved copy is rewritten only after a server list; merging the copy itself brings
        // nothing new to store.
        if (!saved) SaveNews();
        return true;
    }

    static void DeletePicture(string picName)
    {
        pictures.Remove(picName);
        string path = PicturePath(picName);
        if (Paths.FileExists(path)) Paths.TryDelete(path);
    }

    public void SaveNews()
    {
        Log.Info("NewsSystem: SaveNews");
        string path = LocalListPath();
        Paths.TryDelete(path);
        // With no entries the old copy stays deleted, so banners that were withdrawn do not return
        // at the next start.
        if (entries.Count == 0 || path.Length == 0) return;
        // The byte order mark comes first, then UTF-16 text, matching the encoding ReadLocal uses.
        // NewsList.Write leaves out entries whose picture is not stored yet, so LoadPicture saves
        // again after each download.
        try { SafeWrite(path, Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(NewsList.Write(entries))).ToArray()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("NewsSystem: cannot write " + path + ": " + ex.Message);
        }
    }

    static void SafeWrite(string path, byte[] bytes) => ConfigFile.Save(path, bytes);

    protected override void Update()
    {
        switch (state)
        {
            case State.waitForLoca:
                CreateNews();
                break;
            case State.serverListLoaded:
            case State.bannerLoaded:
                // Checked before another picture is started, so a language switch waits for one
                // routine at most and not for the whole queue.
                if (refreshPending)
                {
                    refreshPending = false;
                    CreateNews();
                    break;
                }
                // Assumed finished first; the state goes back to loadBanner if a picture is still
                // missing. Pictures are thus fetched one at a time, and the banner is shown after
                // the last.
                state = State.upToDate;
                var missing = entries.Find(e => !e.saved && e.failures < MaxPictureFailures);
                if (missing != null)
                {
                    state = State.loadBanner;
                    StartRoutine(LoadPicture(missing));
                }
                else LoadSingleBanner();
                break;
        }
    }

    IEnumerator LoadPicture(NewsEntry entry)
    {
        while (entry.failures < MaxPictureFailures)
        {
            while (!OnlineTester.online) yield return new Engine.Routines.WaitForSeconds(1);
            var request = new WebGet(Paths.bannerPath + Uri.EscapeDataString(entry.picName)) { MaxBodyBytes = 8 * 1024 * 1024 };
            request.Send();
            yield return request;
            // A failed request and a body that does not decode both give null and share the retry
            // path below.
            var texture = request.Succeeded ? Texture.FromEncoded(request.Body, Path.GetExtension(entry.picName), entry.picName) : null;
            if (texture != null)
            {
                string path = PicturePath(entry.picName);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Log.Info("*** Load Banner " + path);
                // The received bytes are stored as they came, and the entry is marked saved only
                // afterwards, so the list written next names a picture that has been stored.
                ConfigFile.Save(path, request.Body);
                pictures[entry.picName] = new Sprite(texture) { Name = entry.picName };
                entry.saved = true;
                SaveNews();
                break;
            }
            // A missing or broken picture is asked for again after a pause, a few times, not in a tight loop.
            entry.failures++;
            Log.Warning("NewsSystem: banner " + entry.picName + " failed (" + (request.Error ?? "not a picture") + ")");
            yield return new Engine.Routines.WaitForSeconds(PictureRetrySeconds);
        }
        // Set after success and after giving up alike, so one bad picture does not stop the
        // others.
        state = State.bannerLoaded;
    }

    /// <summary>Picks a banner (never the one shown just before, when there are several) and shows it.</summary>
    public NewsEntry? LoadSingleBanner()
    {
        var shown = entries.FindAll(e => e.saved);
        if (shown.Count == 0)
        {
            ReleaseImage();
            return null;
        }
        var previous = GetSingleBanner();
        NewsEntry chosen = shown[0];
        if (shown.Count > 1)
        {
            // Draws again while the result is the previous banner. This ends because shown holds
            // at least two different entries; a replacement for random must therefore be able to
            // return more than one index.
            do chosen = shown[random(shown.Count)];
            while (chosen == previous);
        }
        // Set before the picture is loaded, so a banner that cannot be shown counts as the
        // previous one and the next call picks another if there are several.
        singleBannerIndex = entries.IndexOf(chosen);
        var sprite = PictureOf(chosen);
        if (sprite == null)
        {
            // The picture before must not stay on screen while a tap would open this banner's link.
            Log.Warning("NewsSystem: banner " + chosen.picName + " cannot be shown");
            foreach (var b in banners) b.Sprite = null;
            if (bannerObject != null && bannerObject.ActiveSelf) bannerObject.SetActive(false);
            return chosen;
        }
        foreach (var b in banners)
        {
            b.Sprite = sprite;
            b.PreserveAspect = true;
        }
        if (bannerObject != null && !bannerObject.ActiveSelf) bannerObject.SetActive(true);
        return chosen;
    }

    static Sprite? PictureOf(NewsEntry entry)
    {
        if (pictures.TryGetValue(entry.picName, out var sprite)) return sprite;
        string path = PicturePath(entry.picName);
        // A missing or undecodable file gives null and is not cached, so the next call tries the
        // disk again.
        if (!Paths.FileExists(path)) return null;
        var texture = Texture.Load(path);
        if (texture == null) return null;
        sprite = new Sprite(texture) { Name = entry.picName };
        pictures[entry.picName] = sprite;
        return sprite;
    }

    /// <summary>Reloads the banners of the new language.</summary>
    public void Refresh()
    {
        Log.Info("NewsSystem / Banner refresh loca: " + LocaManager.GetLocale());
        ReleaseImage();
        if (state == State.upToDate || state == State.waitForLoca) CreateNews();
        // Mid-fetch the old language's answer would be shown in the new one and the new list never asked for.
        else if (LocaManager.GetLocale() != listLocale) refreshPending = true;
    }

    public void ReleaseImage()
    {
        // Resetting the index as well makes GetSingleBanner return null, so a tap after this opens
        // nothing.
        foreach (var b in banners) b.Sprite = null;
        singleBannerIndex = -1;
        if (bannerObject != null && bannerObject.ActiveSelf) bannerObject.SetActive(false);
    }

    /// <summary>A tap on the banner opens its address (http or https only, through the launcher).</summary>
    public void OnClick()
    {
        var entry = GetSingleBanner();
        // Links of five characters or fewer are ignored; the button sound plays in either case.
        if (entry != null && clickableAndroid && entry.link.Length > 5) AppPlatform.OpenAddress(entry.link);
        Game.PlayButtonSound();
    }

    void IButtonReceiver.OnClick(string id)
    {
        if (id == ClickId) OnClick();
    }

    internal static void ResetStatics()
    {
        // Puts the static state back to its starting values, including a replaced random source,
        // since it outlives any one component.
        instance = null;
        entries = new List<NewsEntry>();
        mode = Mode.google;
        state = State.init;
        singleBannerIndex = -1;
        random = Random.Shared.Next;
        pictures.Clear();
    }
}
