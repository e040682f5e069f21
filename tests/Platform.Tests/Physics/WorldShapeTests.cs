/*
 * Checks the geometry below the contact events: whether two shapes overlap, and where a box lies
 * after the transforms above it. Nothing is spawned or stepped; shapes are computed straight from
 * the objects' transforms.
 */
using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Physics;

public class WorldShapeTests
{
    // Unit boxes and circles of radius 0.5, the second placed at (x, y) turned by deg.
    [Theory]
    [InlineData("box", "box", 1.0f, 0f, 0f, true)]       // edges meet
    [InlineData("box", "box", 1.01f, 0f, 0f, false)]
    [InlineData("box", "box", 1.15f, 0f, 45f, true)]     // the turned box's corner reaches 0.5 + 0.707
    [InlineData("box", "box", 1.25f, 0f, 45f, false)]
    [InlineData("box", "box", 0.9f, 0.9f, 45f, false)]   // bounds overlap, shapes do not
    [InlineData("box", "circle", 0.95f, 0f, 0f, true)]
    [InlineData("box", "circle", 0.87f, 0.87f, 0f, false)] // beyond the corner: bounds overlap, shapes do not
    [InlineData("box", "circle", 0.8f, 0.8f, 0f, true)]
    [InlineData("circle", "circle", 0.99f, 0f, 0f, true)]
    [InlineData("circle", "circle", 0.72f, 0.72f, 0f, false)]
    public void Shapes_overlap_exactly(string first, string second, float x, float y, float deg, bool expected)
    {
        var a = Make(first, Vector3.Zero, 0);
        var b = Make(second, new Vector3(x, y, 0), deg);
        Assert.Equal(expected, WorldShape.Overlap(a.ComputeWorldShape(), b.ComputeWorldShape()));
        // Asked the other way round as well, since box against circle must give the same answer in
        // either order.
        Assert.Equal(expected, WorldShape.Overlap(b.ComputeWorldShape(), a.ComputeWorldShape()));
    }

    [Fact]
    public void Box_is_scaled_turned_and_offset_with_its_parent()
    {
        var parent = new SceneObject("p") { LocalScale = new Vector3(2, 2, 1), LocalEulerAngles = new Vector3(0, 0, 90) };
        var child = new SceneObject("c") { LocalPosition = new Vector3(1, 0, 0) };
        parent.AddChild(child);
        // The parent's scale of 2 makes the box 4 × 2, and its quarter turn stands it upright, 2
        // wide and 4 tall.
        var box = child.AddComponent(new BoxCollider { Size = new Vector2(2, 1), Offset = new Vector2(0.5f, 0) });

        var shape = box.ComputeWorldShape();
        // Child at parent-local (1, 0) → world (0, 2); offset 0.5 → 1 more up; long side now vertical, 4 units.
        Assert.Equal(0f, shape.Centre.X, 4);
        Assert.Equal(3f, shape.Centre.Y, 4);
        Assert.Equal(1f, shape.Max.X - shape.Centre.X, 4);
        Assert.Equal(2f, shape.Max.Y - shape.Centre.Y, 4);
        // Around the centre (0, 3) the box covers x -1 to 1 and y 1 to 5, so the first point is
        // just inside a corner and the second just past the right side.
        Assert.True(box.Contains(new Vector2(0.9f, 4.9f)));
        Assert.False(box.Contains(new Vector2(1.1f, 3f)));
    }

    /// <summary>
    /// Builds a lone object with a collider of default size. Any kind other than "box" gives a
    /// circle.
    /// </summary>
    private static Collider Make(string kind, Vector3 at, float deg)
    {
        var o = new SceneObject(kind) { LocalPosition = at, LocalEulerAngles = new Vector3(0, 0, deg) };
        return kind == "box" ? o.AddComponent(new BoxCollider()) : o.AddComponent(new CircleCollider());
    }
}
