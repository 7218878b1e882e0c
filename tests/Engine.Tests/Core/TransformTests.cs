/*
 * Checks transforms: conversion between local and world space, parenting, rotation, child order
 * and change tracking. The constructor starts a host, and each test builds a small hierarchy,
 * moves or turns part of it and compares the result, mostly through Near because float results are
 * not exact. In these tests yaw 90 turns forward from +Z to +X, and several expected positions
 * follow from that.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class TransformTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case begins with its own
    /// host.
    /// </summary>
    public TransformTests() { StartHost(); }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together; the message shows
    /// both vectors on failure.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void TransformPointIncludesTheParentsScale()
    {
        var anchor = new GameObject("Anchor").transform;
        anchor.localScale = new Vector3(2, 2, 2);
        var cam = new GameObject("Camera").transform;
        cam.SetParent(anchor, false);
        // The parent's scale of 2 doubles the local offset: (0, 1, -2) becomes (0, 2, -4) in the
        // world.
        cam.localPosition = new Vector3(0, 1, -2);
        Near(new Vector3(0, 2, -4), cam.position);
        Near(new Vector3(0, 2, -4), anchor.TransformPoint(new Vector3(0, 1, -2)));
        Near(new Vector3(0, 1, -2), anchor.InverseTransformPoint(cam.position));
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalOne()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(5, 0, 0);
        // The parent is both moved and turned, so mixing up local and world values would change
        // the result.
        parent.rotation = Quat.Euler(0, 90, 0);
        var child = new GameObject("C").transform;
        child.position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.position);
        child.SetParent(null);
        Near(new Vector3(1, 2, 3), child.position);

        // Here the numbers stay and the place changes. Yaw 90 turns (1, 2, 3) into (3, 2, -1), and
        // the parent's offset of 5 on X puts the child at (8, 2, -1).
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), child.localPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.position);
    }

    [Fact]
    public void MovingTheParentMovesTheChildren()
    {
        var parent = new GameObject("P").transform;
        var child = new GameObject("C").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(0, 0, 1);
        // Reading the position before the parent moves would expose a world value that is cached
        // and not renewed afterwards.
        _ = child.position;
        parent.position = new Vector3(0, 0, -100); // a floating-origin shift
        Near(new Vector3(0, 0, -99), child.position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 270, 5)]
    [InlineData(10, 180, 180)]
    public void EulerAnglesRoundTripIn0To360(float x, float y, float z)
    {
        var t = new GameObject("T").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        // Compares rotations rather than the three angles, because different angles can describe
        // the same rotation: (10, 180, 180) is the same as (170, 0, 0).
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(back)) < 0.05f, $"{back}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw 90 faces +X
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch 90 looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void ForwardFollowsRotation(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("T").transform;
        t.rotation = Quat.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void TranslateAndRotateOnOwnAxes()
    {
        var t = new GameObject("T").transform;
        t.Rotate(0, 90, 0);
        // Without a space argument the move follows the object's own axes. After yaw 90 its Z axis
        // points along world +X, so the result is (2, 0, 0).
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(2, 0, 1), t.position);
        // The target lies 10 units along +Z from the current position (2, 0, 1), so the yaw set
        // above is undone.
        t.LookAt(new Vector3(2, 0, 11));
        Near(Vector3.UnitZ, t.forward);
    }

    [Fact]
    public void ChildrenKeepIndexOrderAndFindTakesPaths()
    {
        var root = new GameObject("NormalScreen").transform;
        var names = new[] { "1", "2", "3" };
        foreach (var n in names) new GameObject(n).transform.SetParent(root);
        var deep = new GameObject("DistanceMeters").transform;
        // Indices start at 0, so this is the child named "2", which the path search below relies
        // on.
        deep.SetParent(root.GetChild(1));
        var seen = new List<string>();
        foreach (Transform c in root) seen.Add(c.name);
        Assert.Equal(names, seen);
        Assert.True(root.Find("2/DistanceMeters") == deep);
        Assert.True(deep.root == root);
        // Moves "3" from the last place to the first.
        root.GetChild(2).SetSiblingIndex(0);
        Assert.Equal("3", root.GetChild(0).name);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.SetParent(a);
        // Accepting this would close a loop in which each is the parent of the other. The call
        // logs an error and leaves a without a parent.
        a.SetParent(b);
        Assert.True(a.parent == null);
        Assert.Contains(CityCat.Engine.Debug.History, e => e.type == LogType.Error);
    }

    [Fact]
    public void WorldVersionRisesWhenAnAncestorMoves()
    {
        var p = new GameObject("P").transform;
        var c = new GameObject("C").transform;
        c.SetParent(p);
        // Reads the position first, so that the version is taken after the child's world pose has
        // been worked out.
        _ = c.position;
        uint v = c.worldVersion;
        // Only the parent is touched, so a changed version on the child must come from its
        // ancestor.
        p.position = Vector3.One;
        Assert.NotEqual(v, c.worldVersion);
        Assert.True(c.hasChanged);
    }
}
