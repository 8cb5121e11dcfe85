using System.Numerics;

namespace Velmoran.Engine;

/// <summary>
/// A box for the overlap query (<see cref="Scene.OverlapBox"/>): <see cref="Size"/> in the object's own
/// units, or the size of the object's image when it is zero, turned and scaled with the object.
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                SizeChanged();
            }
        }
    }

    public bool TryGetBox(out Box2 box) => TryGetBox(GameObject.LocalToWorld, out box);

    internal bool TryGetBox(in Matrix3x2 world, out Box2 box)
    {
        var size = Size;
        if (size == Vector2.Zero)
        {
            size = GameObject.ImageSize();
        }

        if (size == Vector2.Zero)
        {
            box = default;
            return false;
        }

        box = Box2.Around(size, world);
        return true;
    }
}
