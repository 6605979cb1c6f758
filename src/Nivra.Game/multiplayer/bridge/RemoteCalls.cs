/*
 * Carries a remote call from a method name and an argument list to the marked methods on one
 * object. Invoke walks the object's components, takes the candidates for each from MethodsOf, lets
 * TryBind check the arguments and lay them out, then calls by reflection. HasMethod asks the same
 * lookup by name alone, so a true answer does not promise that Invoke will accept the arguments.
 * The state kept between calls is the lookup cache.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Nivra.Engine;
using Nivra.Engine.Logging;

namespace Nivra.Multiplayer;

/// <summary>
/// Finds and runs the <see cref="RemoteCallableAttribute"/> methods of an object's components by
/// name. Arguments must match the parameters' types exactly as they arrived (the wire keeps each
/// value's type); a last <see cref="RemoteCallInfo"/> parameter receives the call's info.
/// </summary>
internal static class RemoteCalls
{
    /// <summary>
    /// Keyed by concrete component type and method name. Empty results are cached too, so a name
    /// that a type lacks costs one reflection scan.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    public static bool HasMethod(GameObject target, string methodName)
    {
        foreach (var component in target.GetComponents<Component>())
        {
            if (MethodsOf(component.GetType(), methodName).Length > 0)
                return true;
        }
        return false;
    }

    /// <summary>Runs the method on every enabled component of <paramref name="target"/> that has it; false with the reason when none could take the call.</summary>
    public static bool Invoke(GameObject target, string methodName, object?[] args, RemoteCallInfo info, out string problem)
    {
        // Meaningful only when the result is false; a mismatch on one component leaves its text
        // here even if another takes the call.
        problem = "no component marks such a method as remotely callable";
        bool invoked = false;
        foreach (var component in target.GetComponents<Component>())
        {
            foreach (var method in MethodsOf(component.GetType(), methodName))
            {
                if (!TryBind(method, args, info, out var bound))
                {
                    problem = $"its arguments ({Describe(args)}) do not fit {component.GetType().Name}.{methodName}";
                    continue;
                }
                try
                {
                    method.Invoke(component, bound);
                }
                catch (TargetInvocationException ex)
                {
                    // A throwing method is logged and still counts as invoked, so the remaining
                    // components get their turn. Reflection wraps the exception, hence the
                    // unwrapping.
                    Log.Error(MultiplayerBridge.Channel, $"remote call {component.GetType().Name}.{methodName} failed", ex.InnerException ?? ex);
                }
                invoked = true;
                // At most one overload runs per component: the first that binds.
                break;
            }
        }
        return invoked;
    }

    /// <summary>
    /// Private methods declared on a base class are not returned for a derived type, so a marked
    /// method meant to be inherited must be at least protected.
    /// </summary>
    private static MethodInfo[] MethodsOf(Type type, string name) =>
        Methods.GetOrAdd((type, name), key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.IsDefined(typeof(RemoteCallableAttribute), inherit: true))
            .ToArray());

    private static bool TryBind(MethodInfo method, object?[] args, RemoteCallInfo info, out object?[] bound)
    {
        var parameters = method.GetParameters();
        bool wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RemoteCallInfo);
        // For (int, string, RemoteCallInfo) this is 2: the caller supplies two arguments and the
        // third slot is filled here.
        int expected = wantsInfo ? parameters.Length - 1 : parameters.Length;
        bound = [];
        if (args.Length != expected)
            return false;
        for (int i = 0; i < expected; i++)
        {
            var type = parameters[i].ParameterType;
            // Null fits reference types and Nullable only. Nothing is converted, so an int sent to
            // a float parameter is refused.
            if (args[i] is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(args[i]))
                return false;
        }
        bound = new object?[parameters.Length];
        Array.Copy(args, bound, expected);
        if (wantsInfo)
            bound[^1] = info;
        return true;
    }

    private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
