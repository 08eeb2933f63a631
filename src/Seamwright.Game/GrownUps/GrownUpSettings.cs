using System.Globalization;
using Seamwright.Engine;
using Seamwright.Engine.Services;

namespace Seamwright.Game.Flow;

/// <summary>What the grown-ups' corner keeps in the preference store, and the run's sound mix read from it.</summary>
public static class GrownUpSettings
{
    /// <summary>The music's volume, 0 to 100; 100 when never set.</summary>
    public const string MusicVolumeKey = "MusicVolume";
    /// <summary>Every other sound's volume, 0 to 100; 100 when never set.</summary>
    public const string SoundVolumeKey = "SoundVolume";
    /// <summary>
    /// The grown-up's answer about advertising: 1 allowed, 0 not allowed, no key while never answered. Kept apart from
    /// "ConsentSet", which the main menu writes at every start.
    /// </summary>
    public const string AdConsentKey = "AdConsent";

    /// <summary>Tap-to-carry: 1 when a tap picks a thing up and the next puts it down; off while never set.</summary>
    public const string EasyDragKey = "EasyDrag";

    /// <summary>Sets the pointer's tap-to-carry from the store.</summary>
    public static void ApplyEasyDrag(Runtime runtime) =>
        runtime.Input.EasyDrag = runtime.Services.Preferences.GetInt(EasyDragKey) == 1;

    /// <summary>Sets the run's sound mix from the store, as the run starts.</summary>
    public static void ApplyVolumes(Runtime runtime)
    {
        var prefs = runtime.Services.Preferences;
        runtime.Mix.Music = Percent(prefs, MusicVolumeKey);
        runtime.Mix.Effects = Percent(prefs, SoundVolumeKey);
    }

    private static float Percent(IPreferenceStore prefs, string key) => Math.Clamp(prefs.GetInt(key, 100), 0, 100) / 100f;

    /// <summary>
    /// Clears the child's progress: every level's completion and tick, the coins and the garments' done flags. Keys
    /// never written stay unwritten; settings and answers are kept.
    /// </summary>
    public static void ResetProgress(IPreferenceStore prefs)
    {
        foreach (var level in Levels.All)
        {
            string n = level.Number.ToString(CultureInfo.InvariantCulture);
            Clear(prefs, "Level" + n);
            Clear(prefs, "Level" + n + "Tick");
        }
        foreach (var key in new[] { "Coins", "ShirtDone", "SkirtDone", "TieDone" }) Clear(prefs, key);
    }

    private static void Clear(IPreferenceStore prefs, string key)
    {
        if (prefs.HasKey(key)) prefs.SetInt(key, 0);
    }
}
