using System.Reflection;
using System.Runtime.Loader;
using Game.Tests.Support;
using TamselScript.Battle;
using TamselScript.Battle.TeamMemberAI;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// A leaf writes its board's flags as kept boxes, made with the first leaf a tree's build makes: the process's first
/// flag, a tick in play, makes nothing.
/// </summary>
public class BoardFlagTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_flag_after_the_first_tree_is_built_makes_nothing(bool value)
    {
        // The game's code loaded anew: its leaves' statics are not yet made, whatever trees other tests ticked.
        var context = new AssemblyLoadContext("first flag", isCollectible: true);
        try
        {
            var game = context.LoadFromAssemblyPath(typeof(BehaviorLeaf).Assembly.Location);
            var build = game.GetType(typeof(BehaviorBuilder).FullName!, throwOnError: true)!.GetMethod(nameof(BehaviorBuilder.BuildFromText))!;
            var args = new object?[] { "Action TeamMemberAI.MoveToHero", null, null, null, null };
            var tree = build.Invoke(null, args) ?? throw new InvalidOperationException($"the script did not build: {args[3]}");
            var leaf = tree.GetType().GetProperty(nameof(BehaviorTree.Root))!.GetValue(tree)!;
            var setFlag = leaf.GetType().GetMethod("SetFlag", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action<string, bool>>(leaf);
            var board = (IDictionary<string, object?>)tree.GetType().GetProperty(nameof(BehaviorTree.Board))!.GetValue(tree)!;

            var bytes = ThreadBytes.Of(() => setFlag(MoveToHero.ComeToHeroKey, value));

            Assert.Equal(value, board[MoveToHero.ComeToHeroKey]);
            Assert.Equal(0, bytes);
        }
        finally { context.Unload(); }
    }
}
