/*
 * Checks that the object, its collider and the scene's pointer test share one world box under
 * moved, turned and scaled parents. Float rounding makes this delicate: a different order of
 * arithmetic on any route could shift an edge by one bit.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

public sealed class WorldBoxTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1.3f)]
    [InlineData(-90f, 0.7f)]
    public void The_hit_test_and_the_box_a_reader_gets_agree_to_the_last_bit_under_turned_and_scaled_parents(float turn, float scale)
    {
        var scene = new Scene(new Platform());
        var root = scene.CreateObject("root");
        root.LocalPosition = new Vector3(13.7f, -4.1f, 0);
        root.LocalScale = new Vector3(scale, scale, 1);
        var parent = scene.CreateObject("parent", root);
        parent.LocalPosition = new Vector3(-31.3f, 7.9f, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, turn);
        var card = scene.CreateObject("card", parent);
        card.LocalPosition = new Vector3(17.3f, 5.1f, 0);
        card.LocalScale = new Vector3(1.1f, 1.1f, 0);
        card.AddComponent<Image>().sprite = new Picture("card", 80, 112);
        // The collider is given no size, yet it must report the same box as the object.
        card.AddComponent<BoxCollider2D>();
        card.AddComponent<Button>();

        Assert.True(card.TryGetBox(out var box));
        Assert.True(card.GetComponent<BoxCollider2D>()!.TryGetBox(out var collider));
        // Compared exactly, without a tolerance, because the edge checks below step by a single
        // float.
        Assert.Equal(box, collider);

        // The box includes its edges; a step of one float beyond them leaves it.
        Assert.Same(card, scene.PointerTargetAt(box.Max));
        Assert.Same(card, scene.PointerTargetAt(box.Min));
        // Only X leaves the box; Y stays on the edge, so the miss is due to that one step.
        Assert.Null(scene.PointerTargetAt(new Vector2(MathF.BitIncrement(box.Max.X), box.Max.Y)));
        Assert.Null(scene.PointerTargetAt(new Vector2(box.Min.X, MathF.BitDecrement(box.Min.Y))));
    }
}
