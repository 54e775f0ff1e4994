/*
 * Uses reflection to check that game state belongs to one world and that state shared by the
 * process gives a reason. The first test enters one EngineState, changes the slots listed by
 * GameStatics and records what it left there, then enters a second state and looks for those
 * leftovers. Other and Something build the changed values. The second test inspects the mutable
 * static fields themselves. Both collect names first, so a failure lists the offenders together.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Core;

public class GameStaticsTests
{
    /// <summary>Every static name is changed the way a test might leave it; a fresh world must not see any of it.</summary>
    [Fact]
    public void A_fresh_world_sees_nothing_a_test_left_in_another()
    {
        var problems = new List<string>();
        // For a list changed in place, dirty is the list itself and count its length before the
        // addition. For a replaced value count is -1, which the second pass uses to choose its
        // comparison.
        var changed = new List<(string name, object slot, PropertyInfo value, object? dirty, int count)>();
        using (EngineState.Enter(new EngineState()))
        {
            foreach (var (name, slot, value) in GameStatics.Slots())
            {
                object? now;
                // Reflection wraps whatever the getter throws, so the inner exception is the one
                // worth naming.
                try { now = value.GetValue(slot); }
                catch (TargetInvocationException e) { problems.Add($"{name}: its first value throws {e.InnerException?.GetType().Name}"); continue; }
                // Growable lists are added to rather than replaced, which also catches a list
                // object shared between worlds. Arrays have a fixed size and take the replacement
                // path below.
                if (now is IList list && !list.IsFixedSize && !list.IsReadOnly)
                {
                    int count = list.Count;
                    try { list.Add(Something(ElementType(list))); }
                    catch (ArgumentException e) { problems.Add($"{name}: cannot add to it ({e.Message})"); continue; }
                    changed.Add((name, slot, value, list, count));
                    continue;
                }
                var type = value.PropertyType;
                object? dirty;
                try { dirty = Other(type, now); }
                catch (ArgumentException e) { problems.Add($"{name}: cannot make another value ({e.Message})"); continue; }
                // A type that Other cannot vary is reported, not skipped, so a slot of a new
                // struct type needs a case there.
                if (dirty == null) { problems.Add($"{name}: no other value of {type.Name} to try"); continue; }
                value.SetValue(slot, dirty);
                changed.Add((name, slot, value, dirty, -1));
            }
        }

        using (EngineState.Enter(new EngineState()))
        {
            foreach (var (name, slot, value, dirty, count) in changed)
            {
                var now = value.GetValue(slot);
                // A fresh list must be another object with no more items than at first: if it had
                // 2 and was left with 3, the new one may hold 2. Value types and strings compare
                // by value, since boxed copies differ by reference anyway; other objects compare
                // by reference.
                bool fresh = count >= 0 ? !ReferenceEquals(now, dirty) && ((IList)now!).Count <= count
                    : value.PropertyType.IsValueType || dirty is string ? !Equals(now, dirty) : !ReferenceEquals(now, dirty);
                if (!fresh) problems.Add($"{name}: a fresh world sees what another world left");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What stays one for the whole process is only what says why; everything else lives per world.</summary>
    [Fact]
    public void Every_shared_static_says_why_it_is_shared()
    {
        // Thread-static fields are left out. A missing attribute and a blank reason both come out
        // as blank here, so both are listed.
        var unexplained = GameStatics.MutableFields()
            .Where(f => f.GetCustomAttribute<ThreadStaticAttribute>() == null)
            .Where(f => string.IsNullOrWhiteSpace(f.GetCustomAttribute<ProcessWideAttribute>()?.Reason))
            .Select(GameStatics.Name).ToList();
        Assert.True(unexplained.Count == 0, "give these a slot per world, or [ProcessWide(reason)]:\n" + string.Join("\n", unexplained));
    }

    /// <summary>
    /// Reads the element type from the IList&lt;&gt; interface, because a class derived from a
    /// generic list may have no type arguments of its own. The list must implement that interface,
    /// or First throws.
    /// </summary>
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
        // Enum.ToObject accepts a number without a named member, so this works for the last member
        // too.
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(now) + 1);
        if (type == typeof(string)) return (string?)now + "\u0001changed";
        // Other structs have no rule here; null makes the caller report them.
        if (type.IsValueType) return null;
        // A fresh object where there was one, and one where there was none.
        return Something(now?.GetType() ?? type);
    }

    /// <summary>
    /// Makes an instance to store in a slot or add to a list, or null when an interface or abstract
    /// type has no concrete class to stand for it.
    /// </summary>
    private static object? Something(Type type)
    {
        if (type == typeof(string)) return "\u0001changed";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Compiles a handler with the delegate's own parameters that does nothing and returns
            // the default of its return type.
            var invoke = type.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), args).Compile();
        }
        if (type.IsInterface || type.IsAbstract)
        {
            // Takes the first concrete class that fits from the game or platform assembly; the
            // recursion then goes no further down this branch.
            var concrete = GameStatics.Game.GetTypes().Concat(typeof(Merrowby.Platform.Log).Assembly.GetTypes())
                .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
            return concrete == null ? null : Something(concrete);
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null && !typeof(Merrowby.Platform.Host.Component).IsAssignableFrom(type))
            return Activator.CreateInstance(type, nonPublic: true);
        // Components and classes without a parameterless constructor are allocated without running
        // one. Their fields stay zeroed, which is enough because the object is only stored and
        // compared by reference.
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
