namespace ContentBuilder;

/// <summary>
/// A hero's level is bounded by the count of its fragment item, and the fragments are its hero cards: a draw's
/// picked card fills the hero's fragment bar by the cards it gives, and the split of spare fragments finds the hero
/// through the card's target. So every hero's fragment item must be a hero card naming that hero.
/// </summary>
public static class HeroFragmentCheck
{
    public const string HeroTable = "Hero_Config.tsv";
    public const string ItemTable = "Sys_ItemId.tsv";
    /// <summary>The item kind of a hero card.</summary>
    public const string HeroCardKind = "200";

    public static void Check(string contentDir, List<string> errors)
    {
        var tables = Path.Combine(contentDir, "tables");
        var items = FeatureCheck.OptionalRows(Path.Combine(tables, ItemTable)).ToDictionary(r => r["Id"], StringComparer.Ordinal);
        foreach (var hero in FeatureCheck.OptionalRows(Path.Combine(tables, HeroTable)))
        {
            var fragment = hero.GetValueOrDefault("FragmentItemId", "0");
            // A hero without fragments (the leader) follows the player's level.
            if (fragment is "" or "0") continue;
            if (!items.TryGetValue(fragment, out var item))
                errors.Add($"tables/{HeroTable}: hero {hero["Id"]}'s fragment item {fragment} is not in {ItemTable}");
            else if (item.GetValueOrDefault("Kind") != HeroCardKind || item.GetValueOrDefault("TargetId") != hero["Id"])
                errors.Add($"tables/{HeroTable}: hero {hero["Id"]}'s fragment item {fragment} is no card of that hero, so the cards drawn never raise its level");
        }
    }
}
