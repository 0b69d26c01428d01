namespace Framework.Core;

/// <summary>
/// The application settings asset ("Config/AppSettings"): start-up switches and the build's identifiers and
/// addresses. Field names are the JSON keys.
/// </summary>
public sealed class AppSettings
{
    /// <summary>The start screen runs the remote content update and content is read from the updated copy.</summary>
    public bool isHotFix;

    /// <summary>The game code is started from the separately shipped game assembly ("Dll/Game.bytes").</summary>
    public bool isDLL;

    /// <summary>The log is on and the in-game log viewer may be shown.</summary>
    public bool isDebug;

    /// <summary>The application's package name; the store page names it.</summary>
    public string applicationId = "";

    /// <summary>The ad unit of the interstitial shown between deals.</summary>
    public string interstitialAdUnitId = "";

    /// <summary>Devices that get test ads.</summary>
    public string[] testDeviceIds = Array.Empty<string>();

    /// <summary>Where the settings' contact button sends its e-mail.</summary>
    public string contactEmail = "";

    /// <summary>The game's web site; the privacy policy is its "/privacy.php".</summary>
    public string webUrl = "";

    /// <summary>The store's application-details page, without the query (the application id is appended as id).</summary>
    public string storeUrl = "";

    /// <summary>
    /// The largest picture side, in pixels, that content may have; a larger picture is refused before it is
    /// decoded (a 12000-pixel square alone takes over half a gigabyte). Well above any shipped picture.
    /// </summary>
    public int maxPictureSide = Platform.Assets.Assets.DefaultMaxPictureSide;

    /// <summary>
    /// The most bytes a content update's manifest, catalog or signature may have; the server is read no further.
    /// The files themselves are bounded by the sizes their signed catalog gives.
    /// </summary>
    public long maxUpdateListBytes = Platform.Assets.Updates.CatalogUpdates.DefaultMaxCatalogBytes;

    /// <summary>The privacy-policy page: <see cref="webUrl"/> followed by "/privacy.php".</summary>
    public string privacyUrl => webUrl.TrimEnd('/') + "/privacy.php";

    /// <summary>The store page of this application: <see cref="storeUrl"/> with the query key id set to the application id.</summary>
    public string storePageUrl => storeUrl + (storeUrl.Contains('?') ? "&" : "?") + "id=" + Uri.EscapeDataString(applicationId);
}
