namespace Seamwright.Game.Flow;

/// <summary>The levels: level 1 is open from the start, level n opens when level n − 1 is completed; customers grow slowly.</summary>
public static class Levels
{
    public sealed record Level(int Number, int Customers)
    {
        public string UnlockKey => Number == 1 ? "" : "Level" + (Number - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static IReadOnlyList<Level> All { get; } = new[] { 1, 2, 3, 3, 3, 4, 4, 4, 5, 5 }
        .Select((customers, i) => new Level(i + 1, customers)).ToArray();

    public static Level? Find(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;
}
