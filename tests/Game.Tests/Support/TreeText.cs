using Engine.Objects;
using Engine.Rendering;

namespace Game.Tests.Support;

/// <summary>An object tree as text lines, to tell a tree built ahead from one built on the spot.</summary>
public static class TreeText
{
    /// <summary>
    /// Every object under the root as its path, its place in the world, its flags, and each component with its enabled
    /// flag and public fields (objects and components by their path); with <paramref name="properties"/> their public
    /// properties too, those of the component classes below the engine's base ones.
    /// </summary>
    public static List<string> Describe(Transform root, bool properties = false)
    {
        var lines = new List<string>();
        string Path(Transform t) => ReferenceEquals(t, root) || t.Parent is null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
        string Value(object? v) => v switch
        {
            null => "null",
            Component c => Path(c.Transform) + "#" + c.GetType().Name,
            string or ValueType when v is not System.Runtime.CompilerServices.ITuple => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!,
            System.Runtime.CompilerServices.ITuple tuple => "(" + string.Join(",", Enumerable.Range(0, tuple.Length).Select(i => Value(tuple[i]))) + ")",
            System.Collections.IEnumerable items => "[" + string.Join(",", items.Cast<object?>().Select(Value)) + "]",
            _ => v.GetType().Name,
        };
        void Walk(Transform t)
        {
            var o = t.SceneObject;
            lines.Add($"{Path(t)} at={t.Position} scale={t.LossyScale} self={o.ActiveSelf} live={o.ActiveInHierarchy} layer={o.Layer}");
            foreach (var c in o.Components)
            {
                var fields = c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).OrderBy(f => f.Name);
                // A shape batch keeps its shapes to itself: their count stands for them.
                var items = c is ShapeBatch batch ? $" items={batch.Count}" : "";
                lines.Add($"  {c.GetType().Name} {(c as Behaviour)?.Enabled}{items} " + string.Join(" ", fields.Select(f => f.Name + "=" + Value(f.GetValue(c)))));
                if (properties) lines.Add("    " + string.Join(" ", PropertiesOf(c.GetType()).Select(p => p.Name + "=" + Read(p, c))));
            }
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        string Read(System.Reflection.PropertyInfo p, Component c)
        {
            try { return Value(p.GetValue(c)); }
            catch (System.Reflection.TargetInvocationException e) { return "throws " + e.InnerException?.GetType().Name; }
        }
        Walk(root);
        return lines;
    }

    private static IEnumerable<System.Reflection.PropertyInfo> PropertiesOf(Type type)
    {
        var found = new List<System.Reflection.PropertyInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            found.AddRange(t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
                .Where(static p => p.CanRead && p.GetIndexParameters().Length == 0 && !p.PropertyType.IsByRef && !p.PropertyType.IsByRefLike));
        return found.OrderBy(static p => p.Name, StringComparer.Ordinal);
    }
}
