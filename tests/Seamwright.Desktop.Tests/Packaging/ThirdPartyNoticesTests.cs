using System.Text.Json;
using Seamwright.Game.Flow;

namespace Seamwright.Desktop.Tests.Packaging;

/// <summary>
/// THIRD-PARTY-NOTICES, which every package carries, against the libraries the game's build really ships (its
/// deps.json): a library added or moved to another version without its notice fails here, as it fails the package
/// script.
/// </summary>
public class ThirdPartyNoticesTests
{
    private static readonly string Notices = File.ReadAllText(Path.Combine(RepoRoot(), "THIRD-PARTY-NOTICES"));

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Seamwright.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the source tree was not found above " + AppContext.BaseDirectory);
    }

    // "Name/Version" of every package the game's executable depends on at run time
    private static List<(string Name, string Version)> ShippedPackages()
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "seamwright.deps.json")));
        return deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package")
            .Select(l => l.Name.Split('/'))
            .Select(p => (p[0], p[1]))
            .ToList();
    }

    private static List<string> Headings() =>
        Notices.Split('\n').Where(l => l.StartsWith("== ", StringComparison.Ordinal) && l.EndsWith(" ==", StringComparison.Ordinal))
            .Select(l => l[3..^3]).ToList();

    [Fact]
    public void Every_shipped_package_has_a_section_with_its_version_and_licence_text()
    {
        var packages = ShippedPackages();
        Assert.Contains(packages, p => p.Name == "Raylib-cs");
        Assert.Contains(packages, p => p.Name == "ExCSS");
        var headings = Headings();
        var missing = packages.Where(p => !headings.Contains($"{p.Name} {p.Version}")).Select(p => $"{p.Name} {p.Version}").ToList();
        Assert.True(missing.Count == 0, "THIRD-PARTY-NOTICES has no section for " + string.Join(", ", missing));

        // each section gives its licence and then the licence's words, not only a name
        var sections = Notices.Split("\n== ").Skip(1).ToList();
        Assert.Equal(headings.Count, sections.Count);
        foreach (var section in sections)
        {
            Assert.Contains("\nLicence: ", section);
            Assert.True(section.Length > 700, "the section '" + section.Split('\n')[0] + "' gives no licence text");
        }
    }

    [Fact]
    public void The_corner_credits_name_every_part_of_the_notices_in_every_language()
    {
        // one name a parent can find per section: SkiaSharp's native packages are SkiaSharp's, the runtime is .NET
        var names = Headings()
            .Select(h => h.Split(' ')[0])
            .Select(n => n.Contains(".NativeAssets.", StringComparison.Ordinal) ? n[..n.IndexOf(".NativeAssets.", StringComparison.Ordinal)] : n)
            .Select(n => n == "Microsoft.NETCore.App" ? ".NET" : n)
            .Distinct().ToList();
        foreach (var language in GrownUpTexts.Languages)
        {
            string credits = GrownUpTexts.TextsOf(language)!["credits.text"];
            var left = names.Where(n => !credits.Contains(n, StringComparison.Ordinal)).ToList();
            Assert.True(left.Count == 0, $"the {language} credits leave out {string.Join(", ", left)}");
            Assert.Contains("THIRD-PARTY-NOTICES", credits);
        }
    }
}
