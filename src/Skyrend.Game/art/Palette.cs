/*
 * Holds fixed colours as shared Rgba values, with no logic or mutable state. Each is built once
 * from red, green and blue when the class initialises and can't be reassigned afterwards. An entry
 * can be passed wherever a Paint is expected, because Paint converts implicitly from Rgba, or
 * handed directly to the mesh helpers as a face colour.
 */
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Art;

/// <summary>The colours of the game's vehicles and props.</summary>
public static class Palette
{
    public static readonly Rgba Olive = new(92, 98, 54);
    /// <summary>
    /// Stored as its own value, roughly 0.7 of Olive (92 × 0.7 ≈ 64), not computed from it, so
    /// retuning Olive means retuning this by hand.
    /// </summary>
    public static readonly Rgba OliveDark = new(64, 70, 40);
    public static readonly Rgba Sand = new(196, 172, 124);
    public static readonly Rgba SandDark = new(168, 140, 96);
    public static readonly Rgba Chocolate = new(112, 82, 56);
    public static readonly Rgba WoodGreen = new(100, 116, 66);
    public static readonly Rgba WoodDark = new(52, 70, 42);
    public static readonly Rgba WoodBrown = new(102, 80, 54);
    public static readonly Rgba WoodBlack = new(36, 38, 32);
    public static readonly Rgba NavyGrey = new(132, 144, 154);
    public static readonly Rgba NavyWhite = new(222, 226, 228);
    public static readonly Rgba SeaBlue = new(58, 86, 118);
    public static readonly Rgba SeaBlueLight = new(142, 164, 182);
    public static readonly Rgba GunshipGrey = new(78, 84, 90);
    public static readonly Rgba GhostGrey = new(146, 152, 158);
    public static readonly Rgba PixelGreen = new(94, 104, 80);
    public static readonly Rgba PixelDark = new(62, 72, 58);
    public static readonly Rgba PixelGrey = new(156, 150, 124);
    public static readonly Rgba PixelBlack = new(44, 50, 44);
    /// <summary>
    /// Differs from WoodBlack only in blue, 42 against 32, which makes it cooler.
    /// </summary>
    public static readonly Rgba SharkBlack = new(36, 38, 42);
    public static readonly Rgba SharkGrey = new(70, 74, 80);
    public static readonly Rgba ApacheGreen = new(54, 64, 46);
    public static readonly Rgba ApacheDark = new(40, 48, 36);

    /// <summary>
    /// Built without an alpha, just like the solid colours, so nothing here marks it as
    /// see-through.
    /// </summary>
    public static readonly Rgba Glass = new(38, 58, 78);
    public static readonly Rgba GlassLight = new(96, 132, 158);
    public static readonly Rgba Metal = new(88, 90, 92);
    public static readonly Rgba MetalDark = new(46, 48, 50);
    public static readonly Rgba Rubber = new(30, 30, 30);
    public static readonly Rgba Blade = new(44, 46, 48);
    public static readonly Rgba TipYellow = new(232, 192, 40);
    public static readonly Rgba TipWhite = new(232, 232, 228);
    /// <summary>
    /// Not Rgba.White: at 236, even the 1.08 brightening of a frustum's cap gives about 254.9,
    /// still under 255.
    /// </summary>
    public static readonly Rgba White = new(236, 236, 232);
    /// <summary>
    /// Slightly above zero in each channel, so darkening it still changes the result.
    /// </summary>
    public static readonly Rgba Black = new(26, 26, 28);
    public static readonly Rgba InsigniaBlue = new(34, 52, 98);
    public static readonly Rgba Exhaust = new(34, 28, 26);
    public static readonly Rgba Orange = new(226, 118, 34);

    /// <summary>The accent every enemy carries.</summary>
    public static readonly Rgba EnemyRed = new(196, 32, 28);
    public static readonly Rgba EnemyGreen = new(76, 88, 52);
    public static readonly Rgba EnemyBrown = new(128, 104, 66);
    public static readonly Rgba EnemyTan = new(170, 150, 102);
    public static readonly Rgba ShipGrey = new(112, 120, 126);
    public static readonly Rgba ShipDeck = new(82, 86, 88);
    public static readonly Rgba ShipHullDark = new(58, 62, 66);
    /// <summary>
    /// Much darker than EnemyRed, with red at 120 against 196, which keeps the two reds distinct.
    /// </summary>
    public static readonly Rgba Waterline = new(120, 40, 36);

    /// <summary>
    /// A single flat tone; PrefabsMesh.Box varies it by face, for example scaling the underside by
    /// 0.7, which takes 150 to about 105.
    /// </summary>
    public static readonly Rgba Concrete = new(150, 146, 136);
    public static readonly Rgba Rock = new(118, 110, 100);
    public static readonly Rgba RockDark = new(86, 80, 74);
    public static readonly Rgba Bark = new(104, 80, 56);
    public static readonly Rgba Leaf = new(62, 122, 52);
    public static readonly Rgba LeafDark = new(42, 92, 40);
    public static readonly Rgba Roof = new(96, 104, 96);
}
