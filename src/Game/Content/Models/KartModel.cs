/*
 * Assembles a kart as a tree of primitive meshes under one new root object. Build makes the
 * materials and fetches the three meshes first, then hands them to ModelParts.Scaled for each
 * part: chassis and seat, wheels with their hubs, and last the extras of one style. Positions are
 * local to the root, and those at the front and back derive from a length that depends on the
 * style, so the style is settled before the first part is placed. No state is kept here between
 * calls.
 */
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Models;

/// <summary>
/// The kart of one car record, built from primitives in the record's colours and shape: a body, a seat the cat
/// sits in, four wheels (children named "Wheel"), bumpers and the style's extras (a spoiler, roll bar, box or
/// rocket fins). About 2 m long and 1.3 m wide, its floor at y 0.25, facing +z. The run's kart list and the car
/// shop's showcase build the same model.
/// </summary>
public static class KartModel
{
    public static GameObject Build(Transform? parent, CarRecordData car, string? name = null)
    {
        // The + binds tighter than ??, so the whole "Kart" + CarID is the fallback for a null
        // name; an empty name is kept as given.
        var root = new GameObject(name ?? "Kart" + car.CarID);
        if (parent) root.transform.SetParent(parent, false);
        var body = Material.Colored(CarTable.ParseColor(car.BodyColor, car.CarID), "KartBody" + car.CarID);
        var trim = Material.Colored(CarTable.ParseColor(car.TrimColor, car.CarID), "KartTrim" + car.CarID);
        var tyre = RunLook.Lit("#262626", "KartTyre");
        var hub = RunLook.Lit("#C9CED6", "KartHub");
        var glass = RunLook.Lit("#9FD8F5", "KartGlass");
        var cube = Primitives.Get(PrimitiveType.Cube);
        var cyl = Primitives.Get(PrimitiveType.Cylinder);
        var sphere = Primitives.Get(PrimitiveType.Sphere);

        // A null style counts as "Classic", which has no case of its own below and so ends in the
        // default branch, as does an unknown or differently cased name.
        string style = car.Style ?? "Classic";
        float length = style == "Truck" ? 2.3f : 2.0f;
        ModelParts.Scaled(root.transform, "Body", cube, body, new Vector3(0f, 0.45f, 0f), new Vector3(1.2f, 0.35f, length));
        // The offset of 0.12 keeps the nose joined to the body at either length: at 2.0 the body
        // ends at z 1.0 and the nose runs from 0.97 to 1.27.
        ModelParts.Scaled(root.transform, "Nose", cube, body, new Vector3(0f, 0.4f, length * 0.5f + 0.12f), new Vector3(1.0f, 0.25f, 0.3f));
        ModelParts.Scaled(root.transform, "BumperFront", cube, trim, new Vector3(0f, 0.3f, length * 0.5f + 0.3f), new Vector3(1.3f, 0.14f, 0.12f));
        ModelParts.Scaled(root.transform, "BumperBack", cube, trim, new Vector3(0f, 0.3f, -length * 0.5f - 0.08f), new Vector3(1.3f, 0.14f, 0.12f));
        ModelParts.Scaled(root.transform, "Seat", cube, trim, new Vector3(0f, 0.72f, -0.35f), new Vector3(0.7f, 0.2f, 0.6f));
        ModelParts.Scaled(root.transform, "SeatBack", cube, trim, new Vector3(0f, 0.95f, -0.68f), new Vector3(0.7f, 0.55f, 0.14f));
        // The body's top is at 0.45 + 0.175 = 0.625, and the stripe spans 0.62 to 0.64, so it
        // shows just above the body instead of sharing its surface.
        ModelParts.Scaled(root.transform, "Stripe", cube, trim, new Vector3(0f, 0.63f, 0.35f), new Vector3(0.22f, 0.02f, length * 0.55f));
        ModelParts.Scaled(root.transform, "Light", sphere, glass, new Vector3(-0.4f, 0.5f, length * 0.5f + 0.27f), new Vector3(0.18f, 0.12f, 0.06f));
        ModelParts.Scaled(root.transform, "Light", sphere, glass, new Vector3(0.4f, 0.5f, length * 0.5f + 0.27f), new Vector3(0.18f, 0.12f, 0.06f));

        float wheelSize = style == "Buggy" ? 0.62f : 0.5f;
        foreach (float side in new[] { -1f, 1f })
            foreach (float z in new[] { length * 0.34f, -length * 0.34f })
            {
                // Half the wheel size as height puts the bottom of the wheel at y 0 for both
                // sizes, 0.25 for 0.5 and 0.31 for 0.62.
                var wheel = ModelParts.Scaled(root.transform, "Wheel", cyl, tyre, new Vector3(side * 0.68f, wheelSize * 0.5f, z), new Vector3(wheelSize, 0.12f, wheelSize));
                // A cylinder stands along its own y, so a quarter turn about z lays its axis
                // across the kart as an axle.
                wheel.localRotation = Quat.Euler(0f, 0f, 90f);
                // As a child of the wheel the hub inherits its scale: 0.5 of a 0.5 wheel is 0.25
                // across, and it turns along with the wheel.
                ModelParts.Scaled(wheel, "Hub", cyl, hub, new Vector3(0f, side * 1.05f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
            }

        switch (style)
        {
            case "Racer":
                ModelParts.Scaled(root.transform, "SpoilerPostL", cube, trim, new Vector3(-0.35f, 0.85f, -length * 0.5f + 0.05f), new Vector3(0.08f, 0.45f, 0.08f));
                ModelParts.Scaled(root.transform, "SpoilerPostR", cube, trim, new Vector3(0.35f, 0.85f, -length * 0.5f + 0.05f), new Vector3(0.08f, 0.45f, 0.08f));
                // The posts reach up to 0.85 + 0.225 = 1.075 and the wing's underside is at 1.07,
                // so they meet without a gap.
                ModelParts.Scaled(root.transform, "Spoiler", cube, body, new Vector3(0f, 1.1f, -length * 0.5f), new Vector3(1.3f, 0.06f, 0.35f));
                break;
            case "Buggy":
                foreach (float side in new[] { -1f, 1f })
                    ModelParts.Scaled(root.transform, "RollBar", cyl, trim, new Vector3(side * 0.45f, 1.1f, -0.6f), new Vector3(0.08f, 0.4f, 0.08f));
                ModelParts.Scaled(root.transform, "RollBarTop", cube, trim, new Vector3(0f, 1.5f, -0.6f), new Vector3(1.0f, 0.08f, 0.08f));
                break;
            case "Truck":
                ModelParts.Scaled(root.transform, "Box", cube, trim, new Vector3(0f, 1.0f, -0.75f), new Vector3(1.15f, 0.75f, 0.7f));
                ModelParts.Scaled(root.transform, "Screen", cube, glass, new Vector3(0f, 1.0f, 0.25f), new Vector3(1.0f, 0.45f, 0.06f));
                break;
            case "Rocket":
                // Scaled leaves the rotation at identity and returns the transform, so the turn
                // that lays the booster along z is set afterwards.
                ModelParts.Scaled(root.transform, "Booster", cyl, trim, new Vector3(0f, 0.55f, -length * 0.5f - 0.25f), new Vector3(0.45f, 0.3f, 0.45f)).localRotation = Quat.Euler(90f, 0f, 0f);
                foreach (float side in new[] { -1f, 1f })
                    ModelParts.Scaled(root.transform, "Fin", cube, trim, new Vector3(side * 0.7f, 0.75f, -length * 0.4f), new Vector3(0.06f, 0.5f, 0.5f));
                break;
            default:
                ModelParts.Scaled(root.transform, "Screen", cube, glass, new Vector3(0f, 0.8f, 0.3f), new Vector3(0.9f, 0.3f, 0.05f)).localRotation = Quat.Euler(-25f, 0f, 0f);
                break;
        }
        return root;
    }
}
