namespace Fourhand.Desktop.Hosting;

/// <summary>Chooses the TrueType font of the window: the one asked for, DejaVu Sans, or any sans font with Cyrillic.</summary>
public static class FontFinder
{
    public const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Two letters that every Russian text needs; a font with them has the whole alphabet in practice.</summary>
    public static readonly int[] Probe = ['Ж', 'я'];

    public static IEnumerable<string> Folders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data)) data = Path.Combine(home, ".local", "share");
        // A download runs on Windows and macOS too, where the system's fonts (Arial among them) have Cyrillic.
        if (OperatingSystem.IsWindows())
            return [Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
                    Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts")];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")];
        return ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(data, "fonts"), Path.Combine(home, ".fonts")];
    }

    /// <summary>The font path, or null with the reason why none will do.</summary>
    public static string? Find(string? asked, out string? problem) => Find(asked, DejaVu, Folders(), out problem);

    public static string? Find(string? asked, string preferred, IEnumerable<string> folders, out string? problem)
    {
        problem = null;
        if (asked != null)
        {
            if (!File.Exists(asked)) problem = "the font " + asked + " does not exist";
            else if (!TrueTypeCmap.HasAll(asked, Probe)) problem = "the font " + asked + " is not a TrueType font with Cyrillic letters";
            return problem == null ? asked : null;
        }
        if (TrueTypeCmap.HasAll(preferred, Probe)) return preferred;
        var candidates = folders.Where(Directory.Exists)
            .SelectMany(d => SafeFiles(d))
            .OrderBy(Rank).ThenBy(p => p, StringComparer.Ordinal);
        foreach (var path in candidates)
            if (TrueTypeCmap.HasAll(path, Probe)) return path;
        problem = "no TrueType font with Cyrillic letters was found in " + string.Join(", ", folders) +
                  "; install one (on Debian: apt-get install fonts-dejavu-core) or pass --font PATH";
        return null;
    }

    private static List<string> SafeFiles(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                MatchCasing = MatchCasing.CaseInsensitive,
                MaxRecursionDepth = 6,
            }).ToList();
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>Plain sans faces first; mono, serif, bold and slanted ones only when nothing else has Cyrillic.</summary>
    private static int Rank(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path).ToLowerInvariant();
        var rank = 0;
        if (!name.Contains("sans", StringComparison.Ordinal)) rank += 1;
        foreach (var worse in new[] { "mono", "serif", "bold", "italic", "oblique", "light", "condensed", "math" })
            if (name.Contains(worse, StringComparison.Ordinal)) rank += 2;
        return rank;
    }

    /// <summary>The bold face beside a regular one, when the family has it under the usual name.</summary>
    public static string? BoldBeside(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? ".";
        var name = Path.GetFileNameWithoutExtension(regular);
        foreach (var candidate in new[] { name + "-Bold", name.Replace("-Regular", "-Bold", StringComparison.Ordinal), name + "Bold" })
        {
            var path = Path.Combine(dir, candidate + Path.GetExtension(regular));
            if (path != regular && File.Exists(path) && TrueTypeCmap.HasAll(path, Probe)) return path;
        }
        return null;
    }
}
