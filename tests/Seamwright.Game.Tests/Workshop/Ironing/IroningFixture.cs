using System.Numerics;
using System.Text.RegularExpressions;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Orders;
using Seamwright.Game.Workshop;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Workshop.Ironing;

/// <summary>
/// Runs of the ironing scene with the art at its real sizes, so that drops, wrinkles, tools and the garment overlap in a
/// test exactly as they do on screen; and the few gestures a player makes there.
/// </summary>
internal static partial class IroningFixture
{
    public const string Scene = "7.3.ClothIroningScene";

    private static readonly Lazy<(string Name, int W, int H, Vector2 Pivot)[]> s_art = new(ReadArt);

    /// <summary>A run with the game's scenes plus any test scenes, the shirt, skirt or tie chosen by the cross-scene state.</summary>
    public static GameHarness Run(int kind = 0, int shirt = 0, int cut = 0, int skirtFabric = 0, int tieFabric = 0, Action<Runtime>? more = null, int width = 1920, int height = 1080)
    {
        var assets = new GeneratedAssets();
        foreach (var (name, w, h, pivot) in s_art.Value) assets.Add(name, w, h, pivot);
        var harness = new GameHarness(rt =>
        {
            GameSetup.RegisterScenes(rt);
            more?.Invoke(rt);
        }, assets: assets, screenWidth: width, screenHeight: height);
        ItemSelectionScene.selectedItemNumber = kind;
        D.userDemandShirtType = shirt;
        D.userDemandSkirtType = cut;
        D.selectedSkirtTexture = skirtFabric;
        D.selectedTieTexture = tieFabric;
        return harness;
    }

    public static ClothIroningScene Open(this GameHarness h, string scene = Scene)
    {
        h.Load(scene).Frames(1);
        return h.Get<ClothIroningScene>("ClothIroningScene");
    }

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    public static float Heat(this ClothIroningScene s) => s.HeatBar!.FillAmount;

    public static float Alpha(SceneObject o) => o.Require<SpriteRenderer>().Color.A;

    /// <summary>Brings the spray in and holds it on each drop in turn until every drop shows; the spray is then on its way out.</summary>
    public static void SprayEverything(this GameHarness h, ClothIroningScene s)
    {
        h.Click("SprayButton").Seconds(1.1f);
        h.SprayTheDrops(s);
    }

    /// <summary>Takes the spray already brought in and holds it on each drop in turn until every drop shows.</summary>
    public static void SprayTheDrops(this GameHarness h, ClothIroningScene s)
    {
        h.Press(Xy(s.spray.Position));
        while (s.DropsToSpray.Count > 0)
        {
            var drop = s.DropsToSpray[0];
            h.Move(Xy(drop.Position));
            h.Until(() => !s.DropsToSpray.Contains(drop), 2f, "the drop under the spray shows");
        }
        h.Release();
    }

    /// <summary>Sprays everything, waits for the spray to leave, brings the iron in and picks it up where it stands.</summary>
    public static void TakeTheIron(this GameHarness h, ClothIroningScene s)
    {
        h.SprayEverything(s);
        h.Until(() => s.IronButton.ActiveSelf, 1.5f, "the iron button");
        h.Click("IronButton").Seconds(1.1f);
        h.Press(Xy(s.iron.Position));
        Assert.Same(s.iron, s.SelectedItem);
    }

    // the width, height and pivot of every picture, read from the SVG roots the way the art library reads them;
    // a garment template is listed once per fabric, as the game composes it
    private static (string, int, int, Vector2)[] ReadArt()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "art"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("no assets/art above the test folder");
        var list = new List<(string, int, int, Vector2)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir.FullName, "assets", "art"), "*.svg", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            var root = RootTag().Match(text).Value;
            int w = int.Parse(Attribute(root, "width")!), hgt = int.Parse(Attribute(root, "height")!);
            var pivot = new Vector2(0.5f, 0.5f);
            if (Attribute(root, "data-pivot") is { } p)
            {
                var parts = p.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                pivot = new Vector2(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            string name = Path.GetFileNameWithoutExtension(file);
            if (Attribute(root, "data-fabric") == "true")
                for (int f = 0; f < Wardrobe.Fabrics; f++) list.Add((name + "@" + Wardrobe.FabricTile(f), w, hgt, pivot));
            else list.Add((name, w, hgt, pivot));
        }
        return list.ToArray();
    }

    private static string? Attribute(string tag, string name)
    {
        var m = Regex.Match(tag, "\\s" + Regex.Escape(name) + "=\"([^\"]*)\"");
        return m.Success ? m.Groups[1].Value : null;
    }

    [GeneratedRegex("<svg\\b[^>]*>")]
    private static partial Regex RootTag();
}
