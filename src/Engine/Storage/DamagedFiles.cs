namespace Engine;

/// <summary>Keeps a damaged file beside itself under a name no earlier damage took, so no kept copy is lost.</summary>
public static class DamagedFiles
{
    /// <summary>A name <see cref="KeepAside"/> gives: NAME.bad, NAME.bad1, ...</summary>
    public static bool IsKeptCopy(string fileName)
    {
        var at = fileName.LastIndexOf(".bad", StringComparison.Ordinal);
        return at > 0 && !fileName.AsSpan(at + 4).ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>Moves the file to the first free ".bad", ".bad1", ... name (copying when it cannot be moved); null when neither works.</summary>
    public static string? KeepAside(string path)
    {
        for (var n = 0; n < 10000; n++)
        {
            var aside = path + ".bad" + (n == 0 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try
                {
                    File.Copy(path, aside, overwrite: false);
                    return aside;
                }
                catch (Exception f) when (f is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }
        return null;
    }
}
