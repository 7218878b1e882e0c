/*
 * Builds the dog as a tree of named objects, each pairing a pivot with a mesh and a lit material.
 * Head and collar hang from the body, and snout, nose, ears and eyes from the head, so they follow
 * its tilt; legs and tail hang from the root and stay put when the body moves. The clips in
 * IntroAnimations find parts by path, such as "Body/Head" or "LegFL", so renaming or re-parenting
 * one breaks its motion.
 */
using CityCat.Game.Content.Look;
using static CityCat.Game.Content.Models.CatModel;

namespace CityCat.Game.Content.Models;

/// <summary>The chasing dog, built from primitives: a sturdy brown body, a long snout, floppy ears, a collar and
/// four legs with the same part names as the cat's, so the same kind of clips move it.</summary>
public static class DogModel
{
    public static GameObject Build(Transform parent)
    {
        var root = new GameObject("DogModel");
        root.transform.SetParent(parent, false);
        var fur = RunLook.Lit("#8B5A2B", "DogFur");
        var light = RunLook.Lit("#D2A679", "DogLight");
        var dark = RunLook.Lit("#1A1A1A", "DogDark");
        var collar = RunLook.Lit("#D62828", "DogCollar");

        // Height 0.78 equals the body height of the DogUp pose; clips overwrite it while they
        // play.
        var body = Part(root.transform, "Body", new Vector3(0, 0.78f, 0));
        Render(body, Ball(Matrix4x4.CreateScale(0.75f, 0.66f, 1.45f)), fur);
        var head = Part(body.transform, "Head", new Vector3(0, 0.45f, 0.72f));
        Render(head, Ball(Matrix4x4.CreateScale(0.62f, 0.58f, 0.62f)), fur);
        var snout = Part(head.transform, "Snout", new Vector3(0, -0.1f, 0.36f));
        Render(snout, Ball(Matrix4x4.CreateScale(0.34f, 0.28f, 0.42f)), light);
        var nose = Part(head.transform, "Nose", new Vector3(0, -0.02f, 0.56f));
        Render(nose, Ball(Matrix4x4.CreateScale(0.13f, 0.1f, 0.1f)), dark);
        var ring = Part(body.transform, "Collar", new Vector3(0, 0.28f, 0.55f));
        // Matrices apply left to right: the cylinder is flattened first, then tilted by 0.5
        // radians, about 29 degrees.
        Render(ring, Mesh(Primitives.Get(PrimitiveType.Cylinder), Matrix4x4.CreateScale(0.5f, 0.05f, 0.5f) * Matrix4x4.CreateRotationX(0.5f)), collar);
        foreach (float side in new[] { -1f, 1f })
        {
            var ear = Part(head.transform, side < 0 ? "EarL" : "EarR", new Vector3(side * 0.3f, 0.12f, 0));
            ear.transform.localRotation = Quat.Euler(0, 0, side * 25f);
            // The mesh is shifted 0.12 below its pivot after scaling, so the ear hangs from near
            // its top.
            Render(ear, Ball(Matrix4x4.CreateScale(0.12f, 0.4f, 0.22f) * Matrix4x4.CreateTranslation(0, -0.12f, 0)), dark);
            var eye = Part(head.transform, "Eye", new Vector3(side * 0.14f, 0.1f, 0.27f));
            Render(eye, Ball(Matrix4x4.CreateScale(0.1f)), dark);
        }
        // Negative x is left and positive z is front, the way the dog faces.
        foreach (var (n, x, z) in new[] { ("LegFL", -0.24f, 0.48f), ("LegFR", 0.24f, 0.48f), ("LegBL", -0.24f, -0.48f), ("LegBR", 0.24f, -0.48f) })
        {
            var leg = Part(root.transform, n, new Vector3(x, 0.5f, z));
            var lb = new MeshBuilder();
            // Centred 0.22 below the pivot, so rotating the leg about x swings it from the hip.
            lb.AddCapsule(new Vector3(0, -0.22f, 0), 0.12f, 0.58f, Color.white, 12, 4);
            Render(leg, lb.ToMesh("DogLeg"), fur);
        }
        var tail = Part(root.transform, "Tail", new Vector3(0, 1.0f, -0.7f));
        // Rest angle, the same -50 degrees as DogUp.
        tail.transform.localRotation = Quat.Euler(-50f, 0, 0);
        var tb = new MeshBuilder();
        tb.AddCapsule(new Vector3(0, 0.2f, 0), 0.07f, 0.45f, Color.white, 10, 4);
        Render(tail, tb.ToMesh("DogTail"), fur);
        return root;
    }
}
