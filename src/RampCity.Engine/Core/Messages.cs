/*
 * Finds methods by name on a component's runtime type and invokes them through reflection, whether
 * public or not. Candidates gathers the usable overloads and caches them, empty results included.
 * TryInvoke picks one to suit the argument and passes it to Call, which logs exceptions so that a
 * failing receiver does not stop its caller.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RampCity.Engine;

/// <summary>Calls methods by name on components (messages, delayed calls, animation events). Look-ups are cached per type.</summary>
internal static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    static MethodInfo[] Candidates(Type type, string name) =>
        cache.GetOrAdd((type, name), key =>
        {
            var list = new List<MethodInfo>();
            // Walking up level by level also finds private methods of base classes, which a plain
            // GetMethods on the derived type omits, and lists the most derived ones first.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                        list.Add(m);
            return list.ToArray();
        });

    /// <summary>The parameterless method of that name, or null.</summary>
    public static MethodInfo? FindParameterless(Type type, string name)
    {
        foreach (var m in Candidates(type, name))
            if (m.GetParameters().Length == 0) return m;
        return null;
    }

    public static bool TryInvoke(Component target, string name, object? argument, bool hasArgument)
    {
        var candidates = Candidates(target.GetType(), name);
        if (candidates.Length == 0) return false;
        MethodInfo? chosen = null;
        if (hasArgument)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                // No numeric conversion is tried: a boxed int does not fit a float parameter. Null
                // fits reference types only.
                if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                { chosen = m; break; }
            }
        }
        chosen ??= Array.Find(candidates, m => m.GetParameters().Length == 0);
        if (chosen == null)
        {
            // A one-parameter receiver called without an argument gets the parameter's default.
            chosen = candidates[0];
            // A parameterless candidate would have been chosen above, so this one has exactly one
            // parameter.
            var p = chosen.GetParameters()[0];
            argument = p.HasDefaultValue ? p.DefaultValue : (p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null);
            hasArgument = true;
        }
        Call(target, chosen, chosen.GetParameters().Length == 1 ? argument : null, name);
        // True means a receiver was found, even if it threw.
        return true;
    }

    public static void Call(Component target, MethodInfo method, object? argument, string what)
    {
        try
        {
            method.Invoke(target, method.GetParameters().Length == 1 ? new[] { argument } : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the method threw; logging the inner exception shows the
            // receiver's own error and stack.
            Log.EngineError($"{target} {what}", e.InnerException);
        }
        catch (Exception e)
        {
            Log.EngineError($"{target} {what}", e);
        }
    }
}
