using System.Collections;
using System.Text.Json;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Promo;

/// <summary>
/// The maker's other games in a thumbnail on the menu: the catalogue downloaded once per run of the app,
/// the rotating choice of the promoted game, its image or animated thumbnail, impressions and the tap.
/// It lives on the object that survives scene loads, so the chosen entry and its picture last for the run.
/// </summary>
public sealed class CrossPromotion : Behaviour
{
    public const string THUMBNAIL_INDEX_KEY = "THUMBNAIL_INDEX_KEY";
    /// <summary>Stands for the site's own address in the stored catalogue.</summary>
    private const string SITE_ADDRESS = "{SITE}/";
    public const string CROSS_PROMOTION_KEY_JSON_ARRAY = "CROSS_PROMOTION_KEY_JSON_ARRAY";
    public const string VIDEO_FILE_NAME = "quorvaneVideo.mp4";
    /// <summary>The catalogue text is kept in the settings file, which is rewritten often: a larger reply is refused.</summary>
    public const int MAXIMUM_CATALOGUE_BYTES = 256 * 1024;
    /// <summary>Thumbnail pictures and animations are small; a larger download is refused.</summary>
    public const int MAXIMUM_MEDIA_BYTES = DataFiles.MediaFileBytes;

    public static CrossPromotion? Instance => Registry.Get<CrossPromotion>();

    /// <summary>This game's own package identifier, never promoted to itself.</summary>
    public string bundleId = "com.quorvane.tetherglidepro";
    /// <summary>Seconds a catalogue or media download may take before it counts as failed.</summary>
    public float requestTimeout = 10f;

    /// <summary>The catalogue of this run; null until a download succeeds.</summary>
    public JsonElement? node;
    public string thumbnailAppUrl = "";
    public string thumbnailBuildID = "";
    /// <summary>The click request prefix of the prepared thumbnail; null while none is prepared.</summary>
    public string? THUMBNAIL_URL;
    /// <summary>The still picture of the promoted game, shown in its video's place if the video cannot be played; null when the entry offers none.</summary>
    public string? thumbnailStillUrl;

    public static int thumbnailInex { get => GameState.Current.thumbnailInex; set => GameState.Current.thumbnailInex = value; }
    public static string thumbnailName { get => GameState.Current.thumbnailName; set => GameState.Current.thumbnailName = value; }
    public static bool isThumbnailShown { get => GameState.Current.isThumbnailShown; set => GameState.Current.isThumbnailShown = value; }
    public static bool isThumbnailDownloaded { get => GameState.Current.isThumbnailDownloaded; set => GameState.Current.isThumbnailDownloaded = value; }
    public static bool isThumbnailClicked { get => GameState.Current.isThumbnailClicked; set => GameState.Current.isThumbnailClicked = value; }
    public static string playbackDir { get => GameState.Current.playbackDir; set => GameState.Current.playbackDir = value; }

    public SceneObject thumbnailCanvasObj = null!;
    public SceneObject thumbnailBG = null!;
    public UiRawImage thumbnail = null!;
    public UiText thumbnailGameName = null!;
    public Platform.IVideoPlayer? videoPlayer;
    private Routine? playing;

    protected override void Awake()
    {
        if (!Registry.Claim(this)) return;
        thumbnailCanvasObj = gameObject.Find("ThumbnailCanvas")!;
        thumbnailBG = gameObject.Find("ThumbnailCanvas/ThumbnailCrossPromo/ThumbnailBG")!;
        thumbnail = gameObject.Find("ThumbnailCanvas/ThumbnailCrossPromo/ThumbnailRawImage")!.GetComponent<UiRawImage>()!;
        thumbnailGameName = thumbnailBG.Find("Text")!.GetComponent<UiText>()!;
        CloseThumbnail();
    }

    // ---- catalogue and choice ----

    /// <summary>Downloads the catalogue, then starts the choice; called once per run by the ad service's start.</summary>
    public static void DownloadContents(Action<bool> downloaded)
    {
        var promotion = Instance;
        if (promotion == null) return;
        promotion.GetJSON(success =>
        {
            promotion.StartRoutine(promotion.DownloadThumbnail());
            downloaded(success);
        });
    }

    public void GetJSON(Action<bool> gotJson) => StartRoutine(GetJSONFromServer(gotJson));

    private IEnumerator GetJSONFromServer(Action<bool> gotJson)
    {
        if (!APIBridge.isAvailable)
        {
            Log.Info("Promotion: no promotion server in this run.");
            gotJson(false);
            yield break;
        }
        var request = WebRequest.Get(APIBridge.API_URL, requestTimeout, MAXIMUM_CATALOGUE_BYTES);
        yield return new WaitUntil(() => request.isDone);
        if (!string.IsNullOrEmpty(request.error))
        {
            Log.Warn("Promotion catalogue download failed: " + request.error);
            gotJson(false);
            yield break;
        }
        string text = request.text;
        var catalogue = ParseCatalogue(text);
        if (catalogue == null)
        {
            gotJson(false);
            yield break;
        }
        node = catalogue;
        thumbnailInex = Settings.GetInt(THUMBNAIL_INDEX_KEY);
        string stored = Settings.GetString(CROSS_PROMOTION_KEY_JSON_ARRAY);
        // The bundled site's port is chosen at each start and written into its links: kept and compared
        // without the site's address, an unchanged catalogue still rotates from one start to the next.
        if (APIBridge.isAvailable) text = text.Replace(APIBridge.baseUrl, SITE_ADDRESS, StringComparison.Ordinal);
        if (stored == text)
        {
            thumbnailInex++;
            if (thumbnailInex >= catalogue.Value.GetArrayLength()) thumbnailInex = 0;
        }
        else
        {
            Settings.SetString(CROSS_PROMOTION_KEY_JSON_ARRAY, text);
            thumbnailInex = 0;
        }
        gotJson(true);
    }

    /// <summary>The catalogue when <paramref name="text"/> is a JSON array of objects; otherwise null, logged.</summary>
    private static JsonElement? ParseCatalogue(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Array && root.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Object))
                return root.Clone();
        }
        catch (JsonException) { }
        Log.Warn("Promotion catalogue is not a JSON array of objects; no thumbnail in this run.");
        return null;
    }

    private static string Field(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private bool Flag(int index, string name) => node != null && Field(node.Value[index], name) == "Yes";

    public bool IsToShowVideoImage(int index) => Flag(index, "isToShowThumbVideoOnAndroid");
    public bool IsToShowThumbImage(int index) => Flag(index, "isToShowThumbImgOnAndroid");

    public bool IsAlreadyInstalled(string buildId, string urlScheme)
    {
        try { return AppServices.Current.packageManager.IsInstalled(buildId); }
        catch (Exception e)
        {
            Log.Warn("exception" + e.Message);
            return false;
        }
    }

    private IEnumerator DownloadThumbnail()
    {
        if (node == null) yield break;
        var catalogue = node.Value;
        int count = catalogue.GetArrayLength();
        int i = thumbnailInex;
        for (; i < count; i++)
        {
            var entry = catalogue[i];
            string id = Field(entry, "bundleId");
            if (!APIBridge.IsPackageId(id))
            {
                Log.Warn($"Promotion entry {i} skipped: '{id}' is not a package identifier.");
                continue;
            }
            if (id == bundleId || IsAlreadyInstalled(id, "")) continue;
            if (IsToShowVideoImage(i))
            {
                thumbnailAppUrl = Field(entry, "androidLink");
                THUMBNAIL_URL = APIBridge.THUMBNAIL_VIDEO_CLICK_URL;
                thumbnailBuildID = id;
                thumbnailName = Field(entry, "appName");
                thumbnailStillUrl = IsToShowThumbImage(i) ? Field(entry, "thumbnailImage") : null;
                StartRoutine(DownloadThumbnailVideo(Field(entry, "thumbnailVideo"), VIDEO_FILE_NAME));
                break;
            }
            if (IsToShowThumbImage(i))
            {
                thumbnailAppUrl = Field(entry, "androidLink");
                if (thumbnail.texture != null) break;
                Texture2D? picture = null;
                yield return DownloadPicture(Field(entry, "thumbnailImage"), p => picture = p);
                if (picture != null)
                {
                    thumbnail.texture = picture;
                    if (!isThumbnailShown)
                    {
                        APIBridge.Track(APIBridge.THUMBNAIL_IMAGE_IMPRESSION_URL, id);
                        isThumbnailShown = true;
                    }
                    thumbnailBuildID = id;
                    THUMBNAIL_URL = APIBridge.THUMBNAIL_IMAGE_CLICK_URL;
                }
                isThumbnailDownloaded = true;
                break;
            }
        }
        Settings.SetInt(THUMBNAIL_INDEX_KEY, i);
    }

    /// <summary>Downloads and decodes the thumbnail image; <paramref name="done"/> gets null when either fails (logged).</summary>
    private IEnumerator DownloadPicture(string url, Action<Texture2D?> done)
    {
        var request = WebRequest.Get(url, requestTimeout, MAXIMUM_MEDIA_BYTES);
        yield return new WaitUntil(() => request.isDone);
        if (!string.IsNullOrEmpty(request.error))
        {
            Log.Warn("Error while downloading thumbnail image: " + request.error);
            done(null);
            yield break;
        }
        var decoding = AppServices.Current.imageDecoder.Begin(request.bytes);
        while (!decoding.Poll()) yield return null;
        var image = decoding.result?.image;
        if (image == null)
            Log.Warn($"Thumbnail image '{url}' cannot be shown: {decoding.result?.error ?? Platform.Media.PictureDecoder.TooSlow}.");
        done(image?.frames[0]);
    }

    // ---- presentation ----

    /// <summary>The menu's start: shows the prepared thumbnail, unless it was tapped in this run.</summary>
    public static void ShowThumbnail()
    {
        var promotion = Instance;
        if (promotion == null || isThumbnailClicked || promotion.node == null) return;
        promotion.GetThumbnailAnShow();
    }

    /// <summary>Hides the thumbnail and stops its animation.</summary>
    public static void CloseThumbnail()
    {
        var promotion = Instance;
        if (promotion == null) return;
        promotion.StopRoutine(promotion.playing);
        promotion.playing = null;
        promotion.videoPlayer?.Stop();
        promotion.thumbnailBG.SetActive(false);
        promotion.thumbnail.enabled = false;
        promotion.thumbnailCanvasObj.SetActive(false);
    }

    private void GetThumbnailAnShow()
    {
        if (!isThumbnailDownloaded || THUMBNAIL_URL == null) return;
        if (THUMBNAIL_URL != APIBridge.THUMBNAIL_IMAGE_CLICK_URL)
        {
            if (File.Exists(playbackDir))
            {
                StopRoutine(playing);
                playing = StartRoutine(PlayVideo(playbackDir));
            }
        }
        else if (thumbnail.texture != null)
        {
            thumbnail.enabled = true;
            thumbnailBG.SetActive(true);
            thumbnailCanvasObj.SetActive(true);
        }
        thumbnailGameName.text = thumbnailName;
    }

    private IEnumerator PlayVideo(string path)
    {
        var player = videoPlayer = AppServices.Current.videoPlayer;
        player.isLooping = true;
        player.url = path;
        thumbnailCanvasObj.SetActive(true);
        player.Prepare();
        while (!player.isPrepared && player.error == null) yield return null;
        if (player.error != null)
        {
            Log.Warn("Thumbnail video cannot be played: " + player.error + (thumbnailStillUrl != null ? "; showing its still picture" : ""));
            // Once is enough: the rest of the run shows the still, or nothing, without trying the video again.
            THUMBNAIL_URL = thumbnailStillUrl != null ? APIBridge.THUMBNAIL_IMAGE_CLICK_URL : null;
            if (thumbnailStillUrl != null) StartRoutine(ShowStillInstead(thumbnailStillUrl));
            else CloseThumbnail();
            yield break;
        }
        Log.Info("Done Preparing Video");
        thumbnail.texture = player.texture;
        player.Play();
        thumbnail.enabled = true;
        thumbnailBG.SetActive(true);
        if (!isThumbnailShown)
        {
            APIBridge.Track(APIBridge.THUMBNAIL_VIDEO_IMPRESSION_URL, thumbnailBuildID);
            isThumbnailShown = true;
        }
    }

    /// <summary>
    /// The still picture in place of a video that cannot be played, as an image thumbnail from now on: shown
    /// at once if the menu is still up, else at the next menu start.
    /// </summary>
    private IEnumerator ShowStillInstead(string url)
    {
        Texture2D? picture = null;
        yield return DownloadPicture(url, p => picture = p);
        if (picture == null)
        {
            THUMBNAIL_URL = null;
            CloseThumbnail();
            yield break;
        }
        thumbnail.texture = picture;
        if (!isThumbnailShown)
        {
            APIBridge.Track(APIBridge.THUMBNAIL_IMAGE_IMPRESSION_URL, thumbnailBuildID);
            isThumbnailShown = true;
        }
        if (thumbnailCanvasObj.activeSelf) GetThumbnailAnShow();
    }

    private IEnumerator DownloadThumbnailVideo(string videoUrl, string saveFileName)
    {
        playbackDir = Path.Combine(DataFolder.path, saveFileName);
        byte[]? bytes = null;
        yield return DownloadData(videoUrl, (ok, data) => bytes = ok ? data : null);
        if (bytes != null) SaveVideoFile(playbackDir, bytes);
    }

    /// <summary>Downloads the video; an HTTP error (a 404 page) is a failed download, not a video.</summary>
    private IEnumerator DownloadData(string videoUrl, Action<bool, byte[]> result)
    {
        var request = WebRequest.Get(videoUrl, requestTimeout, MAXIMUM_MEDIA_BYTES);
        while (!request.isDone) yield return null;
        if (!string.IsNullOrEmpty(request.error))
        {
            Log.Warn("Error while downloading Video: " + request.error);
            yield break;
        }
        Log.Info("Video Downloaded");
        result(true, request.bytes);
    }

    /// <summary>Writes the video beside its place and renames it there, so a crash mid-write never leaves a torn file to play.</summary>
    public bool SaveVideoFile(string saveDir, byte[] vidData)
    {
        string temp = saveDir + ".download";
        try
        {
            // Whatever else sits at the name (a link, a folder, a pipe) is moved aside first, never written through.
            DataFiles.ClearForWriting(saveDir, "Promotion");
            AtomicFile.Write(saveDir, temp, vidData);
            Log.Info("Video Downloaded to: " + saveDir.Replace("/", "\\"));
            isThumbnailDownloaded = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("Error while saving Video File: " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The thumbnail's tap: hide it for the run, send the click, open the promoted game's page.</summary>
    public void OpenThumbnailLink()
    {
        isThumbnailClicked = true;
        CloseThumbnail();
        if (THUMBNAIL_URL != null) APIBridge.Track(THUMBNAIL_URL, thumbnailBuildID);
        // The link comes from the network: the opener takes absolute http and https addresses only.
        AppServices.Current.urlOpener.Open(thumbnailAppUrl);
    }
}
