using Engine.Objects;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public class ComponentTypesTests
{
    // Never made anywhere: only the index can have read its callbacks.
    private sealed class NeverMadeBehaviour : Behaviour
    {
        protected internal override void OnUpdate() { }
    }

    [Fact]
    public void The_index_reads_each_behaviour_classes_callbacks_with_its_class_before_any_object_of_it_goes_live()
    {
        ComponentTypes.IndexLoadedAssemblies();
        Assert.True(BehaviourTypeInfo.IsKnown(typeof(NeverMadeBehaviour)));
        Assert.True(BehaviourTypeInfo.Get(typeof(NeverMadeBehaviour)).HasUpdate);
        Assert.False(BehaviourTypeInfo.Get(typeof(NeverMadeBehaviour)).HasLateUpdate);
    }

    [Fact]
    public void A_type_index_tells_of_each_class_once_as_its_assembly_is_read()
    {
        var seen = new List<Type>();
        var index = new TypeIndex(typeof(Component), seen.Add);
        index.IndexLoaded();
        Assert.Single(seen, typeof(NeverMadeBehaviour));
        Assert.Contains(typeof(Transform), seen);
        var count = seen.Count;
        index.IndexLoaded();
        Assert.Same(typeof(NeverMadeBehaviour), index.Find(typeof(NeverMadeBehaviour).FullName!, out _));
        Assert.Equal(count, seen.Count);
    }

    // A test may load a copy of an assembly apart, to be unloaded: an index read meanwhile keeps to the originals, so a
    // short name stays the one class's and the copy can go.
    [Fact]
    public void A_copy_of_an_assembly_loaded_apart_leaves_short_names_to_the_original()
    {
        var context = new System.Runtime.Loader.AssemblyLoadContext("copy", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(typeof(NeverMadeBehaviour).Assembly.Location);
            Assert.NotSame(typeof(NeverMadeBehaviour).Assembly, copy);
            var index = new TypeIndex(typeof(Component));
            Assert.Same(typeof(NeverMadeBehaviour), index.Find(nameof(NeverMadeBehaviour), out var ambiguous));
            Assert.False(ambiguous);
        }
        finally { context.Unload(); }
    }
}
