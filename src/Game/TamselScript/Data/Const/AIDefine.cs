using Main;

namespace TamselScript.Data;

/// <summary>
/// The behaviour-tree scripts of heroes, team members, pets, the dog, summons and monsters. They ship as text
/// assets ("Assets/Game/Download0/AI/{name}.txt") and are read once with <see cref="Load"/>; until then they are empty.
/// </summary>
public static class AIDefine
{
    public const string AssetFolder = "Assets/Game/Download0/AI/";

    public static string TeamScript { get; private set; } = "";
    public static string TeamMemberScript { get; private set; } = "";
    public static string TeamMemberRoguelikeScript { get; private set; } = "";
    public static string CleverMonsterScript { get; private set; } = "";
    public static string StupidMonsterScript { get; private set; } = "";
    public static string RunAwayScript { get; private set; } = "";
    public static string PetScript { get; private set; } = "";
    public static string DogScript { get; private set; } = "";
    public static string SummonScript { get; private set; } = "";
    public static string SummonAttackOnceScript { get; private set; } = "";
    public static string MonsterAroundScript { get; private set; } = "";
    public static string MonsterInCircleScript { get; private set; } = "";
    public static string MonsterCanRetreatScript { get; private set; } = "";
    public static string MonsterInBuildingSkinScript { get; private set; } = "";

    /// <summary>The script names in their fixed order; each is also the file name of its asset.</summary>
    public static readonly IReadOnlyList<string> ScriptNames = new[]
    {
        nameof(TeamScript), nameof(TeamMemberScript), nameof(TeamMemberRoguelikeScript), nameof(CleverMonsterScript),
        nameof(StupidMonsterScript), nameof(RunAwayScript), nameof(PetScript), nameof(DogScript), nameof(SummonScript),
        nameof(SummonAttackOnceScript), nameof(MonsterAroundScript), nameof(MonsterInCircleScript),
        nameof(MonsterCanRetreatScript), nameof(MonsterInBuildingSkinScript),
    };

    public static bool IsLoaded { get; private set; }

    /// <summary>The asset path of a script ("Assets/Game/Download0/AI/TeamScript.txt").</summary>
    public static string AssetPath(string scriptName) => AssetFolder + scriptName + ".txt";

    /// <summary>Reads every script through <paramref name="readText"/> (asset path to text, null when missing); a missing one is logged and stays empty.</summary>
    public static void Load(Func<string, string?> readText)
    {
        foreach (var name in ScriptNames)
        {
            var text = readText(AssetPath(name));
            if (text is null) ContentLog.Error(ContentLog.Resource, $"AI script \"{AssetPath(name)}\" was not found");
            Set(name, text ?? "");
        }
        IsLoaded = true;
    }

    /// <summary>Forgets every script, so a new run reads its own content.</summary>
    public static void Unload()
    {
        foreach (var name in ScriptNames) Set(name, "");
        IsLoaded = false;
    }

    /// <summary>The script of a script name; "" for an unknown name.</summary>
    public static string Get(string scriptName) => scriptName switch
    {
        nameof(TeamScript) => TeamScript,
        nameof(TeamMemberScript) => TeamMemberScript,
        nameof(TeamMemberRoguelikeScript) => TeamMemberRoguelikeScript,
        nameof(CleverMonsterScript) => CleverMonsterScript,
        nameof(StupidMonsterScript) => StupidMonsterScript,
        nameof(RunAwayScript) => RunAwayScript,
        nameof(PetScript) => PetScript,
        nameof(DogScript) => DogScript,
        nameof(SummonScript) => SummonScript,
        nameof(SummonAttackOnceScript) => SummonAttackOnceScript,
        nameof(MonsterAroundScript) => MonsterAroundScript,
        nameof(MonsterInCircleScript) => MonsterInCircleScript,
        nameof(MonsterCanRetreatScript) => MonsterCanRetreatScript,
        nameof(MonsterInBuildingSkinScript) => MonsterInBuildingSkinScript,
        _ => "",
    };

    /// <summary>
    /// The script name the behaviour-tree builder uses for an AI id: 1 team, 2 clever and 3 stupid monster, 4 pet,
    /// 5 and 6 team member (roguelike while in a dungeon of type 5), 7 to 10 the monster variants, 11/13/15 summon
    /// attacking once, 12/14/16 summon, 17 dog, 18 run away; null for any other id.
    /// </summary>
    public static string? ScriptNameFor(int aiId, bool inRoguelikeDungeon) => aiId switch
    {
        1 => nameof(TeamScript),
        2 => nameof(CleverMonsterScript),
        3 => nameof(StupidMonsterScript),
        4 => nameof(PetScript),
        5 or 6 => inRoguelikeDungeon ? nameof(TeamMemberRoguelikeScript) : nameof(TeamMemberScript),
        7 => nameof(MonsterAroundScript),
        8 => nameof(MonsterInCircleScript),
        9 => nameof(MonsterCanRetreatScript),
        10 => nameof(MonsterInBuildingSkinScript),
        11 or 13 or 15 => nameof(SummonAttackOnceScript),
        12 or 14 or 16 => nameof(SummonScript),
        17 => nameof(DogScript),
        18 => nameof(RunAwayScript),
        _ => null,
    };

    private static void Set(string name, string text)
    {
        switch (name)
        {
            case nameof(TeamScript): TeamScript = text; break;
            case nameof(TeamMemberScript): TeamMemberScript = text; break;
            case nameof(TeamMemberRoguelikeScript): TeamMemberRoguelikeScript = text; break;
            case nameof(CleverMonsterScript): CleverMonsterScript = text; break;
            case nameof(StupidMonsterScript): StupidMonsterScript = text; break;
            case nameof(RunAwayScript): RunAwayScript = text; break;
            case nameof(PetScript): PetScript = text; break;
            case nameof(DogScript): DogScript = text; break;
            case nameof(SummonScript): SummonScript = text; break;
            case nameof(SummonAttackOnceScript): SummonAttackOnceScript = text; break;
            case nameof(MonsterAroundScript): MonsterAroundScript = text; break;
            case nameof(MonsterInCircleScript): MonsterInCircleScript = text; break;
            case nameof(MonsterCanRetreatScript): MonsterCanRetreatScript = text; break;
            case nameof(MonsterInBuildingSkinScript): MonsterInBuildingSkinScript = text; break;
        }
    }
}
