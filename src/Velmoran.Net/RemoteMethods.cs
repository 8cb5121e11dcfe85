/*
 * Finds by reflection the method a remote call names and runs it on each target of the view that
 * has it. The lookup goes by runtime type, name and argument count through a shared cache, then
 * the arguments are fitted to the parameters. Failures caught here go to the log, so one target's
 * trouble does not keep the call from the rest.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Velmoran.Net;

/// <summary>Runs a remote call on a view's targets: the method of that name and argument count, arguments converted to its parameter types.</summary>
internal static class RemoteMethods
{
    /// <summary>
    /// A null result is kept too, so a type without such a method is not searched again at the next
    /// call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Found = new();

    /// <summary>Runs the call on every target that has the method; false when none has it.</summary>
    public static bool Invoke(IReadOnlyList<object> targets, string method, object?[] args, Action<string> log)
    {
        var ran = false;
        // The copy lets a called method add or remove targets on the view while the loop runs.
        foreach (var target in targets.ToArray())
        {
            var info = Found.GetOrAdd((target.GetType(), method, args.Length), key =>
                key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .FirstOrDefault(m => m.Name == key.Item2 && m.GetParameters().Length == key.Item3));
            if (info is null)
            {
                continue;
            }
            // Set before the call, so a method that throws or whose arguments do not fit still
            // counts as found.
            ran = true;
            try
            {
                info.Invoke(target, Convert(info.GetParameters(), args));
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                log($"Remote call {method} failed: {inner.GetType().Name}: {inner.Message}");
            }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                log($"Remote call {method} dropped: its arguments do not fit ({e.Message})");
            }
        }
        return ran;
    }

    /// <summary>
    /// ChangeType cannot produce a nullable type, so the underlying one is used: for a long?
    /// parameter the int 5 becomes 5L.
    /// </summary>
    private static object?[] Convert(ParameterInfo[] parameters, object?[] args)
    {
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var arg = args[i];
            converted[i] = arg is null || type.IsInstanceOfType(arg)
                ? arg
                : System.Convert.ChangeType(arg, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);
        }
        return converted;
    }
}
