namespace Seamwright.Game.Flow;

/// <summary>The levels: level 1 is open from the start, level n opens when level n − 1 is completed; customers grow slowly.</summary>
public static class Levels
{
    public sealed record Level(int Number, int Customers)
    {
        public string UnlockKey => Number == 1 ? "" : "Level" + (Number - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every level in order, as levels.json beside this file lists their customers.</summary>
    public static IReadOnlyList<Level> All { get; } = Read();

    public static Level? Find(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;

    private static Level[] Read()
    {
        using var stream = typeof(Levels).Assembly.GetManifestResourceStream("catalogue.levels.json")
            ?? throw new InvalidOperationException("the levels' data is not built into the game");
        using var json = System.Text.Json.JsonDocument.Parse(stream);
        var levels = new List<Level>();
        foreach (var customers in json.RootElement.GetProperty("customersPerLevel").EnumerateArray())
        {
            int n = customers.GetInt32();
            if (n < 1) throw new InvalidDataException($"level {levels.Count + 1} has {n} customers: a level brings at least one");
            levels.Add(new Level(levels.Count + 1, n));
        }
        if (levels.Count == 0) throw new InvalidDataException("the levels' data lists no level");
        return levels.ToArray();
    }
}
