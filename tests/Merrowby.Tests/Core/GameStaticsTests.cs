using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Merrowby.Tests.Core;

[Collection("Statics")]
public class GameStaticsTests
{
    /// <summary>Every static of the game is changed the way a test might leave it; one reset must undo them all.</summary>
    [Fact]
    public void The_reset_puts_back_every_static_of_the_game()
    {
        GameStatics.Reset();
        var problems = new List<string>();
        var changed = new List<(FieldInfo field, object? dirty, int count)>();
        foreach (var f in GameStatics.MutableFields())
        {
            string name = GameStatics.Name(f);
            if (GameStatics.Kept.ContainsKey(name)) continue;
            bool owned = GameStatics.ResetByOwner.ContainsKey(name);
            if (!owned && !GameStatics.Restores(f))
            {
                problems.Add($"{name}: starts as an object changed in place; give it to its owner's reset or keep it with a reason");
                continue;
            }
            var now = f.GetValue(null);
            if (f.IsInitOnly)
            {
                if (now is not IList list) { problems.Add($"{name}: a read-only collection this test cannot fill"); continue; }
                int count = list.Count;
                list.Add(Something(ElementType(list)));
                changed.Add((f, list, count));
                continue;
            }
            var dirty = Other(f.FieldType, now);
            if (dirty == null) { problems.Add($"{name}: no other value of {f.FieldType.Name} to try"); continue; }
            f.SetValue(null, dirty);
            changed.Add((f, dirty, -1));
        }

        GameStatics.Reset();

        foreach (var (f, dirty, count) in changed)
        {
            var now = f.GetValue(null);
            bool back = count >= 0 ? ((IList)now!).Count == count
                : f.FieldType.IsValueType || dirty is string ? !Equals(now, dirty) : !ReferenceEquals(now, dirty);
            if (!back) problems.Add($"{GameStatics.Name(f)}: the reset left it as a test changed it");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_listed_static_still_exists()
    {
        var names = GameStatics.MutableFields().Select(GameStatics.Name).ToHashSet();
        var stale = GameStatics.Kept.Keys.Concat(GameStatics.ResetByOwner.Keys).Where(n => !names.Contains(n)).ToList();
        Assert.True(stale.Count == 0, string.Join(", ", stale));
    }

    private static Type ElementType(IList list) =>
        list.GetType().GetInterfaces().First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)).GetGenericArguments()[0];

    /// <summary>A value of the field's type that the reset cannot produce by chance.</summary>
    private static object? Other(Type type, object? now)
    {
        if (type == typeof(bool)) return !(bool)now!;
        if (type == typeof(int)) return (int)now! + 7919;
        if (type == typeof(long)) return (long)now! + 7919;
        if (type == typeof(float)) return (float)now! + 7919f;
        if (type == typeof(double)) return (double)now! + 7919d;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(now) + 1);
        if (type == typeof(string)) return (string?)now + "\u0001changed";
        if (type.IsValueType) return null;
        // A fresh object where there was one, and one where there was none.
        return Something(now?.GetType() ?? type);
    }

    private static object? Something(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), args).Compile();
        }
        if (type.IsInterface || type.IsAbstract)
        {
            var concrete = GameStatics.Game.GetTypes().Concat(typeof(Merrowby.Platform.Log).Assembly.GetTypes())
                .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
            return concrete == null ? null : Something(concrete);
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null && !typeof(Merrowby.Platform.Host.Component).IsAssignableFrom(type))
            return Activator.CreateInstance(type, nonPublic: true);
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
