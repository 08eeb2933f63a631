/*
 * Checks that the labels a child sees, and the loading and till lines, come out in the chosen
 * language. GrownUpTexts.Use sets a language shared by the whole process, so each test sets it
 * first and Dispose puts English back. Labels feeds the first test one row per language and label;
 * the test loads the named scene in a fresh harness and reads the label through FindUnder. The
 * second test calls the formatting helpers directly and needs no scene.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Register;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Flow;

/// <summary>The few words drawn for the child follow the language too; numbers stay numbers.</summary>
public sealed class ChildTextsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it even when an assertion failed, so
    /// a German case cannot leave its language to the next test.
    /// </summary>
    public void Dispose() => GrownUpTexts.Use("en");

    public static TheoryData<string, string, string, string> Labels()
    {
        var data = new TheoryData<string, string, string, string>();
        // Four languages with six labels each give 24 cases. The word for a level is checked in
        // two scenes, on the winning page and on the starting page.
        foreach (var (lang, levels, cloth, well, level, tag) in new[]
        {
            ("en", "Levels", "Pick the cloth", "Well done!", "Level", "Ad"),
            ("de", "Level", "Wähle den Stoff", "Gut gemacht!", "Level", "Werbung"),
            ("fr", "Niveaux", "Choisis le tissu", "Bravo !", "Niveau", "Pub"),
            ("pt-BR", "Níveis", "Escolha o tecido", "Muito bem!", "Nível", "Anúncio"),
        })
        {
            data.Add(lang, "7.1.ClothRollCuttingScene", "AdTag/Label", tag);
            data.Add(lang, "2.LevelSelectionScene", "Canvas/Board/Title", levels);
            data.Add(lang, "6.TextureSelectionScene", "Box/Title", cloth);
            data.Add(lang, "9.CharacterDressUpScene", "winningPage/Panel/Title", well);
            data.Add(lang, "9.CharacterDressUpScene", "winningPage/Panel/LevelText", level);
            data.Add(lang, "3.TailorShopDemandScene", "startingPage/Panel/Title", level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_title_drawn_for_the_child_is_in_the_language_given(string lang, string scene, string path, string expected)
    {
        Assert.True(GrownUpTexts.Use(lang));
        var h = new GameHarness(GameSetup.RegisterScenes, assets: new GeneratedAssets());
        h.Prefs.SetInt("ConsentSet", 1);
        h.Prefs.SetInt("PrivacyCheck", 1);
        GameSetup.ApplyLevel(1);
        h.Load(scene);
        Assert.Equal(expected, FindUnder(h, path).Require<TextLabel>().Text);
    }

    [Theory]
    [InlineData("en", "Loading: ", "Total = 19")]
    [InlineData("de", "Lädt: ", "Summe = 19")]
    [InlineData("it", "Caricamento: ", "Totale = 19")]
    public void The_loading_line_and_the_till_total_are_in_the_language_and_their_numbers_stay_numbers(string lang, string loading, string total)
    {
        Assert.True(GrownUpTexts.Use(lang));
        Assert.Equal(loading + "81%", PercentText.Of(false, 0.81f));
        Assert.Equal(total, NumberText.Labelled(CashRegisterScene.TotalPrefix, 19));
    }

    // a path of names below any object of the first name, inactive pages included
    private static SceneObject FindUnder(GameHarness h, string path)
    {
        // The search starts at the first name and then steps through children, because "Title"
        // occurs under several pages: "winningPage/Panel/Title" goes from winningPage to Panel to
        // Title. A missing step throws with the whole path and the name that failed.
        var names = path.Split('/');
        var o = h.Find(names[0]);
        foreach (var n in names.Skip(1)) o = o.FindChild(n) ?? throw new KeyNotFoundException($"{path}: no {n}");
        return o;
    }
}
