using System.Globalization;
using Seamwright.Engine.Services;

namespace Seamwright.Game.Flow;

/// <summary>
/// The grown-ups' choices about how the game is played: gentle play (no clock on the customer, no lost customer) and
/// the playing time, after which the shop closes for the night. The time played today is kept in the store, so that a
/// restart on the same day does not give the time again.
/// </summary>
public static class PlaySettings
{
    /// <summary>1: no customer timer and a wrong fabric sends the child back to the fabric choice; 0 (or none): the rules.</summary>
    public const string GentlePlayKey = "GentlePlay";
    /// <summary>Minutes of play a day before the shop closes: 0 (or none) no limit, else 15, 30, 45 or 60.</summary>
    public const string PlayMinutesKey = "PlayMinutes";
    /// <summary>The day <see cref="PlaySecondsKey"/> counts for, as yyyymmdd.</summary>
    public const string PlayDayKey = "PlayDay";
    /// <summary>Seconds played since the shop last opened on <see cref="PlayDayKey"/>.</summary>
    public const string PlaySecondsKey = "PlaySeconds";
    /// <summary>The day (yyyymmdd) a grown-up opened the shop for the rest of; no limit that day.</summary>
    public const string PlayFreeDayKey = "PlayFreeDay";

    /// <summary>The playing times a grown-up can choose, in minutes; 0 is no limit.</summary>
    public static readonly int[] MinuteChoices = [0, 15, 30, 45, 60];

    public static bool Gentle(IPreferenceStore prefs) => prefs.GetInt(GentlePlayKey) == 1;

    /// <summary>The chosen playing time in minutes; 0 for none, and for a value that is not one of the choices.</summary>
    public static int Minutes(IPreferenceStore prefs)
    {
        int m = prefs.GetInt(PlayMinutesKey);
        return Array.IndexOf(MinuteChoices, m) >= 0 ? m : 0;
    }

    public static int DayNumber(DateTime now) => int.Parse(now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Seconds played today; a count kept for another day starts again from 0.</summary>
    public static int SecondsToday(IPreferenceStore prefs, DateTime now)
    {
        int today = DayNumber(now);
        if (prefs.GetInt(PlayDayKey) != today)
        {
            prefs.SetInt(PlayDayKey, today);
            prefs.SetInt(PlaySecondsKey, 0);
        }
        return Math.Max(0, prefs.GetInt(PlaySecondsKey));
    }

    /// <summary>True when a playing time is set, today is not a day opened for good, and <paramref name="played"/> seconds reach it.</summary>
    public static bool TimeUp(IPreferenceStore prefs, DateTime now, double played)
    {
        int minutes = Minutes(prefs);
        if (minutes == 0 || prefs.GetInt(PlayFreeDayKey) == DayNumber(now)) return false;
        return played >= minutes * 60;
    }

    /// <summary>A grown-up opens the shop again: for another playing time, or for the rest of the day.</summary>
    public static void Reopen(IPreferenceStore prefs, DateTime now, bool forTheDay)
    {
        int today = DayNumber(now);
        prefs.SetInt(PlayDayKey, today);
        if (forTheDay) prefs.SetInt(PlayFreeDayKey, today);
        else prefs.SetInt(PlaySecondsKey, 0);
    }
}
