using System.Runtime.CompilerServices;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The single long-lived component of a kind: found among the loaded screens on first use, or made on a
/// new object and kept across screen loads; a second one destroys itself. One is held per scene, since a
/// scene is the whole app to the components in it and several scenes may run in one process (tests).
/// </summary>
internal static class LongLived<T>
    where T : Component, new()
{
    private static readonly ConditionalWeakTable<Scene, T> Held = new();

    /// <summary>
    /// The scene's one <typeparamref name="T"/>: the one held, else one found on a screen, else a new one
    /// on an object named <paramref name="objectName"/> (made from the template of that name when the
    /// scene has one), kept across screen loads.
    /// </summary>
    public static T Instance(Scene scene, string objectName)
    {
        if (Held.TryGetValue(scene, out var held) && !held.Destroyed)
        {
            return held;
        }

        var found = Find(scene) ?? Create(scene, objectName);
        Held.AddOrUpdate(scene, found);
        return found;
    }

    /// <summary>
    /// Registers the template the scene's <typeparamref name="T"/> is made from, when <see cref="Instance"/>
    /// has to make one: <paramref name="configure"/> runs on the new component before it wakes.
    /// </summary>
    public static void RegisterTemplate(Scene scene, string objectName, Action<T> configure)
    {
        scene.Templates.Register(objectName, (s, parent) =>
        {
            var obj = s.CreateObject(objectName, parent);
            obj.SetActive(false);
            configure(obj.AddComponent<T>());
            obj.SetActive(true);
            return obj;
        });
    }

    /// <summary>Called as a component of the kind wakes: false when another one is alive already, and the newcomer should go.</summary>
    public static bool Claim(T component)
    {
        var scene = component.Scene;
        if (Held.TryGetValue(scene, out var held) && !ReferenceEquals(held, component) && !held.Destroyed)
        {
            return false;
        }

        Held.AddOrUpdate(scene, component);
        return true;
    }

    /// <summary>Forgets a destroyed component, so the next use finds or makes another.</summary>
    public static void Release(T component)
    {
        if (Held.TryGetValue(component.Scene, out var held) && ReferenceEquals(held, component))
        {
            Held.Remove(component.Scene);
        }
    }

    private static T Create(Scene scene, string objectName)
    {
        ScreenObject obj;
        if (scene.Templates.Has(objectName))
        {
            obj = scene.Templates.Create(objectName);
        }
        else
        {
            obj = scene.CreateObject(objectName);
            obj.AddComponent<T>();
        }

        scene.KeepAcrossLoads(obj);
        return obj.GetComponent<T>()!;
    }

    private static T? Find(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            if (Find(root) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? Find(ScreenObject obj)
    {
        if (obj.GetComponent<T>() is { Destroyed: false } here)
        {
            return here;
        }

        foreach (var child in obj.Children)
        {
            if (Find(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
