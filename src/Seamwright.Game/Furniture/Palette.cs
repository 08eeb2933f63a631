using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>The house colours used by code (text, tints, particles); the art uses the same ones from assets/art/palette.json.</summary>
public static class Palette
{
    public static readonly Color Outline = Color.FromHex("3b2a3a");
    public static readonly Color White = Color.White;
    public static readonly Color Cream = Color.FromHex("fff6e6");
    public static readonly Color Wall = Color.FromHex("fde9d2");
    public static readonly Color Sunflower = Color.FromHex("ffd23f");
    public static readonly Color Tangerine = Color.FromHex("ff9f1c");
    public static readonly Color Tomato = Color.FromHex("ff5a4e");
    public static readonly Color Leaf = Color.FromHex("5cc75f");
    public static readonly Color Sky = Color.FromHex("4cb8ff");
    public static readonly Color Lavender = Color.FromHex("b48cff");
    public static readonly Color Bubblegum = Color.FromHex("ff7ab6");
    public static readonly Color Teal = Color.FromHex("2ec4b6");

    /// <summary>Bright colours for confetti and sparkles.</summary>
    public static readonly Color[] Party = { Sunflower, Tangerine, Tomato, Leaf, Sky, Lavender, Bubblegum, Teal };
}
