using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The privacy page: a dimmed screen, the policy on a panel, and a big OK that closes it.</summary>
public static class PrivacyPolicyLayout
{
    public const string PageName = "privacypolicypage";

    // as wide as the canvas allows below the advert band, so the policy reads at a size a grown-up can read
    public static readonly Vector2 PanelSize = new(1560, 760);
    public static readonly Vector2 OkPosition = new(0, -PanelSize.Y / 2 + 30);
    public static readonly Vector2 OkSize = new(340, 150);
    /// <summary>What a text on the panel leaves of its width: the dashed border and a little air inside it.</summary>
    public const float TextMargin = 220;


    /// <summary>Builds the page, hidden; its OK calls <see cref="PrivacyPolicy.OnDisablePolicy"/>.</summary>
    public static PrivacyPolicy Build(SceneBuilder b, SceneObject parent)
    {
        var page = b.Rect(PageName, parent, Vector2.Zero, new Vector2(1920, 1080));
        var policy = page.AddComponent<PrivacyPolicy>();
        FrontEndLook.Dim(b, "Dim", page);
        var panel = PolicyPanel(b, page, "Panel");
        FrontEndLook.Button(b, "closeButton", panel, "button_green", OkPosition, OkSize, "icon_yes", null, policy.OnDisablePolicy);
        page.SetActive(false);
        return policy;
    }

    /// <summary>The policy text on its panel, also shown from the consent panel.</summary>
    public static SceneObject PolicyPanel(SceneBuilder b, SceneObject parent, string name)
    {
        var panel = FrontEndLook.Panel(b, name, parent, new Vector2(0, -20), PanelSize, GrownUpTexts.Get("privacy.title"));
        var icon = FrontEndLook.ArtOr(b, "popup_privacy_icon", "icon_privacy");
        FrontEndLook.Picture(b, "Icon", panel, icon, new Vector2(0, 170), FrontEndLook.Fit(b, icon, new Vector2(150, 150)));
        FrontEndLook.Text(b, "Policy", panel, GrownUpTexts.Get("privacy.policy"), new Vector2(0, -80), new Vector2(PanelSize.X - TextMargin, 340), 38);
        return panel;
    }
}
