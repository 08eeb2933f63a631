namespace Seamwright.Game.Flow;

/// <summary>The numbered scenes that the loading screen loads, and the names of the two scenes outside the table.</summary>
public static class SceneTable
{
    public const string SplashScene = "0.SplashScene";
    public const string LoadingSceneName = "LoadingScene";

    public const int MainMenu = 0, LevelSelection = 1, Demand = 2, Measuring = 3, ItemSelection = 4, TextureSelection = 5,
        RollCutting = 6, Cutting = 7, Ironing = 8, Stitching = 9, CashRegister = 10, DressUp = 11, Final = 12;

    private static readonly string[] s_names =
    {
        "1.MainScene",
        "2.LevelSelectionScene",
        "3.TailorShopDemandScene",
        "4.CharacterMeasuringScene",
        "5.CustomerItemSelectionScene",
        "6.TextureSelectionScene",
        "7.1.ClothRollCuttingScene",
        "7.2.ClothCuttingScene",
        "7.3.ClothIroningScene",
        "7.4.ClothStitichingScene",
        "8.CashRegisterScene",
        "9.CharacterDressUpScene",
        "8.FinalScene",
    };

    public static int Count => s_names.Length;

    /// <summary>The name of scene number <paramref name="number"/>, or null outside 0 to 12.</summary>
    public static string? NameOf(int number) => number >= 0 && number < s_names.Length ? s_names[number] : null;

    /// <summary>The number of the scene named <paramref name="name"/>, or -1 when it is not in the table.</summary>
    public static int NumberOf(string name) => Array.IndexOf(s_names, name);

    /// <summary>The position in the app's list of scenes: the splash first, then the table in order, then the loading screen.</summary>
    public static int BuildIndexOf(int number) => number + 1;

    public const int SplashBuildIndex = 0;
    public const int LoadingBuildIndex = 14;
}
