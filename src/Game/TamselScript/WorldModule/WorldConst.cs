namespace TamselScript.WorldModule;

/// <summary>Sys_Icon ids of the hero looks by quality 1 to 4 (common, rare, epic, legend); 0 for any other quality.</summary>
public static class WorldConst
{
    public static readonly int[] CardBackgroundIcons = [2101, 2102, 2103, 2104];
    public static readonly int[] HeroFrameIcons = [2105, 2106, 2107, 2108];
    public static readonly int[] HeroBackingIcons = [2109, 2110, 2111, 2112];

    public static int CardBackgroundIcon(int quality) => Of(CardBackgroundIcons, quality);
    public static int HeroFrameIcon(int quality) => Of(HeroFrameIcons, quality);
    public static int HeroBackingIcon(int quality) => Of(HeroBackingIcons, quality);

    private static int Of(int[] ids, int quality) => quality >= 1 && quality <= ids.Length ? ids[quality - 1] : 0;
}
