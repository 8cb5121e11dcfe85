using System.Collections.Concurrent;
using System.Reflection;

namespace Velmoran.Engine;

/// <summary>
/// Finds the parameterless method a delayed call names and binds it to a component. The search by name
/// is made once per component type and name for the whole process; each component then only binds the
/// method it found.
/// </summary>
internal static class NamedCall
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo> Methods = new();

    public static Action Bind(Component target, string methodName)
    {
        var method = Methods.GetOrAdd((target.GetType(), methodName), static key =>
            key.Type.GetMethod(
                key.Name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                binder: null,
                types: Type.EmptyTypes,
                modifiers: null)
            ?? throw new MissingMethodException(key.Type.Name, key.Name));

        // Methods with a result are called for their effect; the result is dropped.
        if (method.ReturnType == typeof(void))
        {
            return method.CreateDelegate<Action>(target);
        }

        if (method.ReturnType == typeof(int))
        {
            var counted = method.CreateDelegate<Func<int>>(target);
            return () => counted();
        }

        return () => method.Invoke(target, null);
    }
}
