/*
 * Builds a new config provider on each call, chosen by dungeon type.
 */
namespace TamselScript.DungeonService;

public static class DungeonConfigProviderFactory
{
    /// <summary>
    /// A type without its own arm, such as Type_Res, throws ArgumentException rather than giving
    /// null.
    /// </summary>
    public static IDungeonConfigProvider Create(DungeonType type) => type switch
    {
        DungeonType.Normal => new DungeonType1ConfigProvider(),
        DungeonType.Type5_Roguelike => new DungeonType5ConfigProvider(),
        _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported dungeon type: {0}", type)),
    };
}
