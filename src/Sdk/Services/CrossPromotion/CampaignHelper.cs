using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace TorvaneGames;

/// <summary>Images, files, names and links of the cross-promotion views.</summary>
public static partial class CampaignHelper
{
    /// <summary>Host of the tournament service's content network: icons served from it are the old kind.</summary>
    public const string OldIconSourceHost = "cdn.tournament.invalid";

    /// <summary>The tournament service's public game page; the game id follows.</summary>
    public const string TournamentGamePage = "https://games.tournament.invalid/game/";

    /// <summary>The Android store's details link; the package id follows.</summary>
    public const string StoreDetailsLink = "market://details?id=";

    /// <summary>Side of a cached icon.</summary>
    public const int IconSize = 256;

    /// <summary>The largest side a cached image may claim; a larger one is treated as damaged.</summary>
    public const int MaxCachedImageSide = 4096;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [GeneratedRegex("^[A-Za-z0-9_]+(\\.[A-Za-z0-9_]+)+\\z")]
    private static partial Regex PackageIdForm();

    [GeneratedRegex("^[\\p{L}\\p{N}_][\\p{L}\\p{N} _.\\-]{0,99}\\z")]
    private static partial Regex PlainNameForm();

    /// <summary>The entries by weight, heaviest first; equal weights keep their incoming order.</summary>
    public static IEnumerable<CampaignAppDescription> OrderByWeight(IEnumerable<CampaignAppDescription> sequence)
        => sequence.OrderByDescending(static a => a?.weight ?? int.MinValue);

    public static bool NotNullAndAny<T>(IEnumerable<T>? sequence) => sequence != null && sequence.Any();

    /// <summary>"name_count.ext": com.a.b.png and 3 give com.a.b_3.png.</summary>
    public static string ConvertFileName(string fileName, int updateCount)
        => string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}", Path.GetFileNameWithoutExtension(fileName), updateCount, Path.GetExtension(fileName));

    /// <summary>
    /// Deletes the newest older version of the file (counts below <paramref name="updateCount"/>) in the
    /// temporary-cache folder and answers true; false when there is none.
    /// </summary>
    public static bool IsUpdateSource(string fileName, int updateCount)
    {
        for (var k = updateCount - 1; k >= 0; k--)
        {
            var path = CachePath(ConvertFileName(fileName, k));
            if (path == null || !File.Exists(path)) continue;
            TryDelete(path);
            return true;
        }
        return false;
    }

    /// <summary>True for a package identifier such as com.studio.game.</summary>
    public static bool IsPackageId(string? id) => id != null && id.Length <= 200 && PackageIdForm().IsMatch(id);

    /// <summary>True for a plain name (letters, digits, blanks, "_", "-", "."; no "..").</summary>
    public static bool IsPlainName(string? name)
        => name != null && PlainNameForm().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal) && !name.EndsWith('.') && !name.EndsWith(' ');

    /// <summary>The full path of a file in the temporary-cache folder, or null when it would land outside it.</summary>
    public static string? CachePath(string fileName) => PathInside(Application.temporaryCachePath, fileName);

    /// <summary>The full path of <paramref name="fileName"/> in <paramref name="folder"/>, or null when it would leave the folder.</summary>
    public static string? PathInside(string folder, string fileName)
    {
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(fileName)) return null;
        if (fileName.AsSpan().IndexOfAny('/', '\\') >= 0 || Path.IsPathRooted(fileName)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }

    /// <summary>
    /// A new image of the target size in the source's format, no mip levels, each pixel (x, y) the source
    /// sampled bilinearly at (x / width, y / height).
    /// </summary>
    public static Texture2D ScaleTexture(Texture2D source, int targetWidth, int targetHeight)
    {
        var result = new Texture2D(targetWidth, targetHeight, source.format, false);
        var pixels = new Color[targetWidth * targetHeight];
        for (var y = 0; y < targetHeight; y++)
            for (var x = 0; x < targetWidth; x++)
                pixels[y * targetWidth + x] = source.GetPixelBilinear((float)x / targetWidth, (float)y / targetHeight);
        result.SetPixels(pixels);
        result.Apply();
        return result;
    }

    /// <summary>Writes the image as PNG, through a temporary file and a rename, so a reader never sees half a file.</summary>
    public static void SaveTextureToFile(string fullPath, Texture2D texture) => WriteAtomically(fullPath, texture.EncodeToPNG());

    /// <summary>Writes the bytes through a temporary file and a rename.</summary>
    public static void SaveVideoToFile(string fullPath, byte[] bytes) => WriteAtomically(fullPath, bytes);

    /// <summary>
    /// The cached PNG as a 32-bit ARGB image of the size its header gives, without mip levels, linear, hidden
    /// from scene saving, bilinear; null when the file is missing, too short, not a PNG, of a size out of range
    /// or does not decode.
    /// </summary>
    public static Texture2D? LoadTextureFromFile(string fullPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!TryReadPngSize(bytes, out var width, out var height)) return null;
        var texture = new Texture2D(width, height, TextureFormat.ARGB32, false, true)
        {
            hideFlags = HideFlags.HideAndDontSave,
            filterMode = FilterMode.Bilinear,
        };
        if (texture.LoadImage(bytes)) return texture;
        Object.Destroy(texture);
        return null;
    }

    /// <summary>The two 16-bit size values of a PNG header (the low halves of its width and height).</summary>
    public static void GetImageSize(byte[] imageData, out int width, out int height)
    {
        width = imageData.Length >= 20 ? (imageData[18] << 8) | imageData[19] : 0;
        height = imageData.Length >= 24 ? (imageData[22] << 8) | imageData[23] : 0;
    }

    /// <summary>
    /// The size of a PNG whose signature and header are present and whose sides lie in 1 to
    /// <see cref="MaxCachedImageSide"/>: the header's whole width and height must fit the 16-bit values read.
    /// </summary>
    public static bool TryReadPngSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(PngSignature)) return false;
        if (data[12] != (byte)'I' || data[13] != (byte)'H' || data[14] != (byte)'D' || data[15] != (byte)'R') return false;
        // The upper halves must be zero, or the 16-bit values would name another size than the image has.
        if (data[16] != 0 || data[17] != 0 || data[20] != 0 || data[21] != 0) return false;
        GetImageSize(data, out width, out height);
        return width is >= 1 and <= MaxCachedImageSide && height is >= 1 and <= MaxCachedImageSide;
    }

    /// <summary>True when, at the first differing position, the app's number is the larger; no caller.</summary>
    public static bool CheckVersion(string appVersion, string serverVersion)
    {
        var app = appVersion.Split('.');
        var server = serverVersion.Split('.');
        var n = Math.Min(app.Length, server.Length);
        for (var i = 0; i < n; i++)
        {
            if (!int.TryParse(app[i], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(server[i], NumberStyles.None, CultureInfo.InvariantCulture, out var s)) return false;
            if (a != s) return a > s;
        }
        return false;
    }

    /// <summary>The store page of an Android app, else the tournament service's game page; no caller.</summary>
    public static string GetMarketUrl(string iosAppId, string androidBundleId, string skillzGameId)
        => CheckAndroidPlatform(androidBundleId) ? StoreDetailsLink + androidBundleId : TournamentGamePage + skillzGameId;

    public static bool CheckAndroidPlatform(string bundleId) => bundleId != null && bundleId.Contains("store", StringComparison.Ordinal);

    /// <summary>True for the links a promotion may open: http, https and the store's own scheme.</summary>
    public static bool IsOpenableLink(string? link)
        => !string.IsNullOrEmpty(link) && Uri.TryCreate(link, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == "market");

    /// <summary>Opens the link in the browser or the store when it is of an allowed kind; otherwise logs it and does nothing.</summary>
    public static void OpenLink(string? link)
    {
        if (IsOpenableLink(link)) Application.OpenURL(link!);
        else Debug.LogWarning("The promotion's link is not opened (only http, https and store links are): " + link);
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("A cache file could not be deleted: " + e.Message);
        }
    }

    private static void WriteAtomically(string fullPath, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(fullPath))!);
        AtomicFile.Write(fullPath, bytes);
    }
}
