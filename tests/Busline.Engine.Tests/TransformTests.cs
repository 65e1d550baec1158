/*
 * Checks the pose arithmetic of Transform: conversion between Euler angles in degrees and
 * quaternions, how a parent's pose carries over to its child, and the rules for parenting. The
 * tests build small SceneObject trees directly, without a host or a loaded scene, set local values
 * and read world values back. Vectors and rotations are compared within a tolerance, because they
 * pass through floating-point trigonometry.
 */
using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 120, 200)]
    [InlineData(-20, -170, 5)]
    [InlineData(0, 0, 270)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Compares rotations, not angles: 350 degrees may come back as -10, and a quaternion and
        // its negation are the same rotation. Hence the absolute dot product, which is 1 for equal
        // rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Transform.ToEuler(q)}");
    }

    [Fact]
    public void YawOfNinetyTurnsForwardToTheRight()
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var f = o.Transform.Forward;
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f, f.ToString());
    }

    [Fact]
    public void ChildWorldPoseFollowsItsParentAndKeepsItWhenReparented()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // Scale, rotation and translation apply in that order: (0, 0, 2) doubles to (0, 0, 4), the
        // yaw turns it to (4, 0, 0), and the parent's offset gives (14, 0, 0).
        AssertNear(new Vector3(14, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(14, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        // The local position must have been recomputed as (-1.5, 1, -4.5), which the parent's pose
        // maps back to (1, 2, 3).
        AssertNear(new Vector3(1, 2, 3), parent.Transform.TransformPoint(child.Transform.LocalPosition));
    }

    [Fact]
    public void ChildOrderIsKeptAndCyclesAreRefused()
    {
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root.Transform);
        Assert.Equal(names, root.Transform.Children.Select(t => t.Object.Name));
        Assert.Equal(1, root.Child("b")!.Transform.SiblingIndex);
        // A root placed under its own child would make a loop with no top, so walking up the
        // parents would not end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(root.Child("a")!.Transform));
    }

    private static void AssertNear(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"want {want}, got {got}");
}
