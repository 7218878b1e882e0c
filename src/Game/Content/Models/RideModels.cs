namespace CityCat.Game.Content.Models;

/// <summary>
/// The looks of what the cat rides, built from primitives like the pick-ups (one mesh per look, a submesh per
/// colour): the five hover boards' frames (their decks are separate so each takes its own texture), the pig, the
/// sheep, the pony and the dragon (split into a body and the parts their clips move), the rocket, the motorbike's
/// helmet and the spring shoes. Every look stands on its origin at the cat's feet and faces the run (+z).
/// </summary>
public sealed class RideModels(ItemModels items)
{
    /// <summary>Body and trim colours of the five boards.</summary>
    public static readonly (string deck, string trim, string glow)[] Boards =
    [
        ("#E53935", "#212121", "#FF8A65"),
        ("#43A047", "#FAFAFA", "#B9F6CA"),
        ("#1E88E5", "#FFEB3B", "#80D8FF"),
        ("#8E24AA", "#F8BBD0", "#EA80FC"),
        ("#FFB300", "#3E2723", "#FFF59D"),
    ];

    ItemModels.Shapes New() => new(items);

    /// <summary>The underside of board <paramref name="i"/>: the rails, the hover pads and their glow.</summary>
    public ModelLook BoardFrame(int i)
    {
        var (_, trim, glow) = Boards[i];
        var s = New();
        foreach (float x in new[] { -0.26f, 0.26f })
            s.Box(trim, new Vector3(x, -0.06f, 0), new Vector3(0.06f, 0.05f, 1.3f));
        foreach (float z in new[] { -0.5f, 0.5f })
        {
            s.Cylinder(trim, new Vector3(0, -0.1f, z), 0.18f, 0.06f);
            s.Cylinder(glow, new Vector3(0, -0.14f, z), 0.14f, 0.02f, unlit: true);
        }
        s.Cone(glow, new Vector3(0, -0.05f, -0.82f), 0.08f, 0.18f, Quat.Euler(-90, 0, 0), unlit: true);
        return s.Build("BoardFrame" + i);
    }

    /// <summary>The pig: a pink round body, snout, ears, four short legs and a curly tail.</summary>
    public ModelLook PigBody()
    {
        var s = New();
        s.Sphere("#F48FB1", new Vector3(0, 0.62f, 0), new Vector3(0.9f, 0.78f, 1.4f));
        s.Sphere("#F48FB1", new Vector3(0, 0.78f, 0.72f), new Vector3(0.6f, 0.56f, 0.55f));
        s.Cylinder("#EC407A", new Vector3(0, 0.72f, 1.0f), 0.13f, 0.12f, Quat.Euler(90, 0, 0));
        foreach (float x in new[] { -0.05f, 0.05f })
            s.Sphere("#880E4F", new Vector3(x, 0.72f, 1.06f), new Vector3(0.04f, 0.05f, 0.02f));
        foreach (float x in new[] { -0.16f, 0.16f })
        {
            s.Sphere("#212121", new Vector3(x, 0.9f, 0.96f), new Vector3(0.07f, 0.08f, 0.05f));
            s.Cone("#EC407A", new Vector3(x * 1.3f, 1.08f, 0.64f), 0.1f, 0.18f, Quat.Euler(-20, 0, x > 0 ? -25 : 25));
        }
        foreach (float x in new[] { -0.26f, 0.26f })
            foreach (float z in new[] { -0.42f, 0.42f })
                s.Cylinder("#F06292", new Vector3(x, 0.16f, z), 0.09f, 0.32f);
        for (int k = 0; k < 3; k++)
            s.Sphere("#F06292", new Vector3(0.04f * k, 0.78f + 0.05f * k, -0.72f - 0.05f * k), new Vector3(0.07f, 0.07f, 0.07f));
        return s.Build("Pig");
    }

    /// <summary>The sheep: a cloud of white wool on four black legs, a black face with floppy ears.</summary>
    public ModelLook SheepBody()
    {
        var s = New();
        for (int k = 0; k < 7; k++)
        {
            float a = k * MathF.PI * 2 / 7;
            s.Sphere("#FAFAFA", new Vector3(MathF.Cos(a) * 0.3f, 0.78f + MathF.Sin(a * 2) * 0.06f, MathF.Sin(a) * 0.45f), new Vector3(0.55f, 0.5f, 0.55f));
        }
        s.Sphere("#F5F5F5", new Vector3(0, 0.8f, 0), new Vector3(0.85f, 0.7f, 1.2f));
        s.Sphere("#263238", new Vector3(0, 0.9f, 0.72f), new Vector3(0.34f, 0.4f, 0.42f));
        s.Sphere("#FAFAFA", new Vector3(0, 1.1f, 0.66f), new Vector3(0.3f, 0.16f, 0.26f));
        foreach (float x in new[] { -0.1f, 0.1f })
            s.Sphere("#FFFFFF", new Vector3(x, 0.96f, 0.9f), new Vector3(0.07f, 0.07f, 0.04f), unlit: true);
        foreach (float x in new[] { -0.22f, 0.22f })
            s.Sphere("#263238", new Vector3(x, 0.98f, 0.66f), new Vector3(0.22f, 0.08f, 0.12f), Quat.Euler(0, 0, x > 0 ? -30 : 30));
        foreach (float x in new[] { -0.24f, 0.24f })
            foreach (float z in new[] { -0.36f, 0.36f })
                s.Cylinder("#263238", new Vector3(x, 0.22f, z), 0.06f, 0.46f);
        return s.Build("Sheep");
    }

    /// <summary>The pony: a brown body, a long neck and head with a dark mane, four slim legs and a tail.</summary>
    public ModelLook PonyBody()
    {
        var s = New();
        s.Sphere("#A1673A", new Vector3(0, 0.95f, 0), new Vector3(0.62f, 0.62f, 1.45f));
        s.Cylinder("#A1673A", new Vector3(0, 1.3f, 0.62f), 0.16f, 0.6f, Quat.Euler(35, 0, 0));
        s.Box("#A1673A", new Vector3(0, 1.58f, 0.92f), new Vector3(0.26f, 0.26f, 0.5f), Quat.Euler(20, 0, 0));
        s.Box("#3E2723", new Vector3(0, 1.42f, 0.55f), new Vector3(0.08f, 0.5f, 0.44f), Quat.Euler(35, 0, 0));
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            s.Sphere("#212121", new Vector3(x * 1.35f, 1.66f, 0.98f), new Vector3(0.05f, 0.06f, 0.05f));
            s.Cone("#A1673A", new Vector3(x, 1.82f, 0.78f), 0.05f, 0.14f);
        }
        foreach (float x in new[] { -0.2f, 0.2f })
            foreach (float z in new[] { -0.48f, 0.48f })
            {
                s.Cylinder("#8D5A2B", new Vector3(x, 0.36f, z), 0.07f, 0.72f);
                s.Cylinder("#3E2723", new Vector3(x, 0.04f, z), 0.08f, 0.08f);
            }
        s.Cylinder("#3E2723", new Vector3(0, 0.82f, -0.82f), 0.07f, 0.55f, Quat.Euler(-30, 0, 0));
        return s.Build("Pony");
    }

    /// <summary>The dragon's body: green scales, a yellow belly, a neck and horned head, a spiked tail, short legs.</summary>
    public ModelLook DragonBody()
    {
        var s = New();
        s.Sphere("#2E7D32", new Vector3(0, 0.95f, 0), new Vector3(0.8f, 0.7f, 1.6f));
        s.Sphere("#FDD835", new Vector3(0, 0.78f, 0.1f), new Vector3(0.6f, 0.42f, 1.2f));
        s.Cylinder("#2E7D32", new Vector3(0, 1.3f, 0.82f), 0.17f, 0.62f, Quat.Euler(40, 0, 0));
        s.Box("#388E3C", new Vector3(0, 1.6f, 1.12f), new Vector3(0.36f, 0.3f, 0.55f), Quat.Euler(15, 0, 0));
        s.Box("#1B5E20", new Vector3(0, 1.5f, 1.38f), new Vector3(0.3f, 0.12f, 0.14f));
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            s.Sphere("#FFEB3B", new Vector3(x * 1.25f, 1.7f, 1.24f), new Vector3(0.07f, 0.07f, 0.05f), unlit: true);
            s.Cone("#FFF8E1", new Vector3(x, 1.86f, 0.98f), 0.05f, 0.2f, Quat.Euler(-30, 0, 0));
        }
        for (int k = 0; k < 4; k++)
            s.Cone("#1B5E20", new Vector3(0, 1.32f - k * 0.03f, 0.4f - k * 0.3f), 0.07f, 0.18f);
        s.Cylinder("#2E7D32", new Vector3(0, 0.82f, -1.05f), 0.12f, 0.8f, Quat.Euler(-65, 0, 0));
        s.Cone("#1B5E20", new Vector3(0, 0.66f, -1.45f), 0.1f, 0.22f, Quat.Euler(-90, 0, 0));
        foreach (float x in new[] { -0.28f, 0.28f })
            foreach (float z in new[] { -0.45f, 0.45f })
                s.Cylinder("#1B5E20", new Vector3(x, 0.45f, z), 0.1f, 0.4f);
        return s.Build("Dragon");
    }

    /// <summary>One dragon wing, reaching out along +x from its root (mirrored for the left one by the object's scale).</summary>
    public ModelLook DragonWing() => Build("DragonWing", s =>
    {
        s.Box("#1B5E20", new Vector3(0.45f, 0, 0), new Vector3(0.9f, 0.05f, 0.08f));
        for (int k = 0; k < 3; k++)
            s.Box("#66BB6A", new Vector3(0.25f + k * 0.28f, -0.01f, -0.28f + k * 0.04f), new Vector3(0.3f, 0.02f, 0.6f - k * 0.12f));
    });

    /// <summary>The rocket the cat rides: a long white body along +z with a red nose, fins and a flame behind.</summary>
    public ModelLook Missile() => Build("RideMissile", s =>
    {
        s.Cylinder("#F5F5F5", new Vector3(0, 0.35f, 0), 0.32f, 2.2f, Quat.Euler(90, 0, 0));
        s.Cone("#E53935", new Vector3(0, 0.35f, 1.35f), 0.32f, 0.55f, Quat.Euler(90, 0, 0));
        s.Cylinder("#4FC3F7", new Vector3(-0.33f, 0.45f, 0.55f), 0.08f, 0.02f, Quat.Euler(0, 0, 90));
        s.Cylinder("#4FC3F7", new Vector3(0.33f, 0.45f, 0.55f), 0.08f, 0.02f, Quat.Euler(0, 0, 90));
        s.Box("#E53935", new Vector3(0, 0.35f, 0.2f), new Vector3(0.66f, 0.06f, 0.12f));
        for (int i = 0; i < 4; i++)
        {
            var r = Quat.Euler(0, 0, 45 + i * 90);
            s.Box("#E53935", new Vector3(0, 0.35f, -0.9f) + Vector3.Transform(new Vector3(0.42f, 0, 0), r), new Vector3(0.32f, 0.05f, 0.45f), r);
        }
        s.Cylinder("#455A64", new Vector3(0, 0.35f, -1.15f), 0.24f, 0.12f, Quat.Euler(90, 0, 0));
        s.Cone("#FF9800", new Vector3(0, 0.35f, -1.5f), 0.22f, 0.6f, Quat.Euler(-90, 0, 0), unlit: true);
        s.Cone("#FFEB3B", new Vector3(0, 0.35f, -1.36f), 0.12f, 0.35f, Quat.Euler(-90, 0, 0), unlit: true);
    });

    /// <summary>A red helmet with a dark visor, to sit on the cat's head.</summary>
    public ModelLook Helmet() => Build("Helmet", s =>
    {
        s.Sphere("#D32F2F", new Vector3(0, 0.08f, 0), new Vector3(0.62f, 0.5f, 0.62f));
        s.Box("#263238", new Vector3(0, 0.06f, 0.27f), new Vector3(0.44f, 0.14f, 0.06f));
        s.Box("#FAFAFA", new Vector3(0, 0.3f, 0), new Vector3(0.08f, 0.04f, 0.5f));
    });

    /// <summary>One spring shoe: a sole on a coiled spring.</summary>
    public ModelLook SpringShoe() => Build("SpringShoe", s =>
    {
        s.Box("#FAFAFA", new Vector3(0, 0.1f, 0.02f), new Vector3(0.16f, 0.05f, 0.3f));
        for (int k = 0; k < 3; k++)
            s.Cylinder("#B0BEC5", new Vector3(0, 0.03f - k * 0.05f, 0.02f), 0.06f, 0.02f);
        s.Box("#43A047", new Vector3(0, -0.12f, 0.02f), new Vector3(0.14f, 0.04f, 0.24f));
    });

    ModelLook Build(string name, Action<ItemModels.Shapes> draw)
    {
        var s = New();
        draw(s);
        return s.Build(name);
    }
}
