using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Testing;
using Seamwright.Game.Orders;
using Seamwright.Game.Workshop;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Workshop.Cutting;

/// <summary>
/// Runs of the two cutting scenes over art of the real sizes (tools, dots, points, roll, sheet and the cut garments
/// with a small marked outline), so the bounds the scenes test are the ones a player meets.
/// </summary>
internal static class CuttingFixture
{
    public const string Roll = "7.1.ClothRollCuttingScene";
    public const string Cut = "7.2.ClothCuttingScene";

    /// <summary>The outline every test garment marks: a diamond-ish loop of six points, from the top left clockwise.</summary>
    public static readonly Vector2[] TestOutline = { new(200, 420), new(400, 420), new(500, 250), new(400, 80), new(200, 80), new(100, 250) };

    public static GameHarness Game(int kind, int shirt = 0, int cut = 0, int skirtFabric = 0, int tieFabric = 0, Action<Runtime>? more = null)
    {
        var h = new GameHarness(rt =>
        {
            GameSetup.RegisterScenes(rt);
            more?.Invoke(rt);
        }, assets: new Art());
        ItemSelectionScene.selectedItemNumber = kind;
        D.userDemandShirtType = shirt;
        D.userDemandSkirtType = cut;
        D.selectedSkirtTexture = skirtFabric;
        D.selectedTieTexture = tieFabric;
        return h;
    }

    /// <summary>Plays the active scene with the built-in player until <paramref name="done"/> holds.</summary>
    public static void Autoplay(GameHarness h, Func<bool> done, float maxSeconds = 60f)
    {
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        h.Until(() =>
        {
            driver.BeforeFrame();
            return done();
        }, maxSeconds, "the built-in player's goal");
    }

    /// <summary>Presses on a tool where the scene picks it up; returns the grip (tool position minus press point).</summary>
    public static Vector3 Grab(GameHarness h, SceneObject tool)
    {
        var at = tool.GetComponent<SpriteRenderer>()?.Bounds.Center ?? tool.Require<PolygonCollider2D>().Bounds.Center;
        at.Z = 0;
        var grip = tool.Position - at;
        h.Press(new Vector2(at.X, at.Y));
        return grip;
    }

    /// <summary>Moves the held pointer so the tool's working point goes to <paramref name="target"/> in <paramref name="steps"/> frames.</summary>
    public static void MoveTool(GameHarness h, SceneObject tool, Vector3 grip, Vector3 target, int steps = 6)
    {
        var from = tool.Position;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, target, i / (float)steps) - grip;
            h.Move(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Waits until a tool has been brought on (its tween is over).</summary>
    public static void Settle(GameHarness h, SceneObject tool, Vector3 place) =>
        h.Until(() => Vector3.Distance(tool.Position, place) < 1e-3f, 3f, tool.Name + " brought on");

    /// <summary>Every art name exists; the ones the cutting scenes measure have their real size, pivot and outline.</summary>
    private sealed class Art : IAssetSource
    {
        private readonly GeneratedAssets _rest = new();
        private readonly Dictionary<string, Texture> _sized = new();

        public Texture? FindTexture(string name)
        {
            if (_sized.TryGetValue(name, out var t)) return t;
            var made = Make(name);
            if (made == null) return _rest.FindTexture(name);
            _sized[name] = made;
            return made;
        }

        private static Texture? Make(string name)
        {
            string stem = name.Split('@')[0];
            var centre = new Vector2(0.5f, 0.5f);
            return stem switch
            {
                "tool_chalk" => new Texture(name, 250, 290, new Vector2(0.208f, 0.883f)),
                "tool_scissors_blade_a" or "tool_scissors_blade_b" or "tool_scissors" => new Texture(name, 240, 420, new Vector2(0.5f, 0.405f)),
                "cut_dot" => new Texture(name, 44, 44, centre),
                "cut_point" => new Texture(name, 90, 90, centre),
                "roll" => new Texture(name, 260, 300, centre),
                "sheet" => new Texture(name, 700, 460, centre),
                _ when stem.EndsWith("_center") => new Texture(name, 600, 500, centre, TestOutline),
                _ when stem.Contains("_piece") => new Texture(name, 600, 500, centre),
                _ => null,
            };
        }

        public IReadOnlyList<string> TextureNames => _sized.Keys.Concat(_rest.TextureNames).OrderBy(k => k, StringComparer.Ordinal).ToList();
        public SoundClip? FindClip(string name) => _rest.FindClip(name);
        public IReadOnlyList<string> ClipNames => _rest.ClipNames;
    }
}
