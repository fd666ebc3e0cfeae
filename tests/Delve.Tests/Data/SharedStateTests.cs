using System.Reflection;
using System.Runtime.CompilerServices;

namespace Delve.Tests.Data;

/// <summary>
/// What the game keeps in statics, read from the game's own types: no collection another class could change
/// or replace (tables, catalogues, clip and picture lists), and no widget, which belongs to the scene that
/// made it. A new static that breaks either rule fails here, naming it.
/// </summary>
[Collection(NoHost.Name)]
public class SharedStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> GameTypes => typeof(GameData).Assembly.GetTypes()
        .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !t.Name.Contains('<'));

    /// <summary>A type whose contents can be changed by whoever holds it.</summary>
    private static bool Changeable(Type t) =>
        t.IsArray
        || (t.IsGenericType && t.GetGenericTypeDefinition() is var g
            && (g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>)));

    private static bool IsWidget(Type t) =>
        t == typeof(GameObject) || typeof(Graphic).IsAssignableFrom(t) || typeof(Selectable).IsAssignableFrom(t) || t == typeof(Canvas);

    private static string Name(MemberInfo m) => m.DeclaringType!.Name + "." + m.Name;

    [Fact]
    public void No_public_static_collection_can_be_changed_or_replaced_from_outside()
    {
        var open = new List<string>();
        foreach (var type in GameTypes)
        {
            foreach (var f in type.GetFields(Statics).Where(f => f.IsPublic || f.IsAssembly))
            {
                if (f.IsLiteral) continue;
                bool collection = Changeable(f.FieldType) || typeof(System.Collections.IEnumerable).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string);
                if (!collection) continue;
                if (Changeable(f.FieldType)) open.Add(Name(f) + " (a changeable " + f.FieldType.Name + ")");
                else if (!f.IsInitOnly) open.Add(Name(f) + " (can be replaced)");
            }
            foreach (var p in type.GetProperties(Statics).Where(p => p.GetMethod is { IsPublic: true } or { IsAssembly: true }))
            {
                if (Changeable(p.PropertyType)) open.Add(Name(p) + " (hands out a changeable " + p.PropertyType.Name + ")");
                else if (typeof(System.Collections.IEnumerable).IsAssignableFrom(p.PropertyType) && p.PropertyType != typeof(string)
                    && p.SetMethod is { IsPublic: true } or { IsAssembly: true })
                    open.Add(Name(p) + " (can be replaced)");
            }
        }
        Assert.Empty(open);
    }

    [Fact]
    public void No_widget_is_kept_in_a_static()
    {
        var kept = GameTypes.SelectMany(t => t.GetFields(Statics))
            .Where(f => IsWidget(f.FieldType) || (f.FieldType.IsArray && IsWidget(f.FieldType.GetElementType()!)))
            .Select(Name);
        Assert.Empty(kept);
    }
}
