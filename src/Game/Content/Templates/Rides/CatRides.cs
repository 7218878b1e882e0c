using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Templates.Rides;

/// <summary>
/// What a running cat rides, built under the cat (so a companion made as a copy of the cat has its own set):
/// <list type="bullet">
/// <item>under "RideRoot" at the cat's feet: the kart holder "KartSpawnPoint" (its state machine leans on lane
/// changes) with one kart per car record of <see cref="CarTable"/>, in car id order; the five hover boards, each
/// with its textured deck and its glow; the pig, the sheep, the pony and the dragon with their seats; the rocket
/// with its seat and flame; the motorbike with its seat; the jumping ball; the marker of the jump shoes;</item>
/// <item>on the cat: the jet pack on its back; on the model: the helmet on the head, the spring shoes on the back feet
/// with their step sparks;</item>
/// <item>the kart burst, the end puff and the bomb's blast;</item>
/// <item>the sounds and the shoe texture.</item>
/// </list>
/// All are hidden until a ride shows them.
/// </summary>
public static class CatRides
{
    /// <summary>Height of a seat above the feet, per animal (the cat's model is put on it).</summary>
    public const float PigSeat = 0.95f, SheepSeat = 1.05f, PonySeat = 1.2f, DragonSeat = 1.25f;

    public static void Attach(GameObject cat, MyCharacter mc, CatModel.Parts model)
    {
        var items = new ItemModels();
        var looks = new RideModels(items);
        var root = Child(cat.transform, "RideRoot", new Vector3(0, -1f, 0));

        Karts(root, mc);
        Boards(root, mc, looks);
        Animals(root, mc, looks);
        Missile(root, mc, looks);
        Vehicles(cat, root, mc, items, looks, model);
        Effects(cat, mc);

        mc.SoundKart = RideSounds.KartStart();
        mc.KartEnd = RideSounds.KartCrash();
        mc.SoundFlying = RideSounds.Rocket();
        mc.SoundJetPack = RideSounds.JetPack();
        mc.SoundDragon = RideSounds.Dragon();
        mc.SoundMotorBike = RideSounds.MotorBike();
        mc.SoundJumperBall = RideSounds.JumperBallLoop();
        mc.SpringDestroyeSound = RideSounds.SpringPop();
    }

    static Transform Child(Transform parent, string name, Vector3 at, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.SetActive(active);
        return go.transform;
    }

    static GameObject Look(Transform parent, string name, ModelLook look, Vector3 at, float scale = 1f, float turn = 0f)
    {
        var go = Child(parent, name, at).gameObject;
        go.transform.localScale = new Vector3(scale, scale, scale);
        if (turn != 0f) go.transform.localRotation = Quat.Euler(0, turn, 0);
        look.PutOn(go);
        return go;
    }

    // ------------------------------------------------------------------ the kart

    static void Karts(Transform root, MyCharacter mc)
    {
        var holder = Child(root, "KartSpawnPoint", Vector3.Zero).gameObject;
        var lean = holder.AddComponent<Animator>();
        lean.runtimeAnimatorController = RideAnimations.Lean("KartLean", 8f);
        lean.enabled = false;
        mc.KartSpawnPoint = holder;
        foreach (var car in CarTable.Read())
        {
            var kart = KartModel.Build(holder.transform, car);
            kart.SetActive(false);
            mc.kartObject.Add(kart);
        }
        if (mc.kartObject.Count == 0) Debug.LogWarning("Rides: the car table is empty; the cat has no kart");
    }

    // ------------------------------------------------------------------ hover boards

    static void Boards(Transform root, MyCharacter mc, RideModels looks)
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        for (int i = 0; i < RideModels.Boards.Length; i++)
        {
            var (deck, trim, glow) = RideModels.Boards[i];
            var board = Child(root, "HoverBord" + (i + 1), new Vector3(0, MyCharacter.BoardLift - 0.06f, 0), active: false).gameObject;
            var top = Child(board.transform, "Deck", Vector3.Zero).gameObject;
            top.transform.localScale = new Vector3(0.72f, 0.07f, 1.7f);
            top.AddComponent<MeshFilter>().sharedMesh = cube;
            top.AddComponent<MeshRenderer>().sharedMaterial = Material.Colored(Color.white, "BoardDeck" + i);
            Look(board.transform, "Frame", looks.BoardFrame(i), Vector3.Zero);

            var effects = Child(root, "HoverBord" + (i + 1) + "Effects", new Vector3(0, MyCharacter.BoardLift - 0.25f, 0), active: false).gameObject;
            var ps = effects.AddComponent<ParticleSystem>();
            ps.emissionRate = 40f;
            ps.startLifetime = 0.5f;
            ps.startSpeed = 1.2f;
            ps.startSize = 0.14f;
            ps.endSizeMultiplier = 0.2f;
            ps.startColor = Color.FromHex(glow);
            ps.endColor = new Color(1, 1, 1, 0);
            ps.shape = ParticleSystemShapeType.Box;
            ps.shapeBoxSize = new Vector3(0.5f, 0.05f, 1.2f);
            ps.gravityModifier = 0.3f;
            ps.material = RunLook.Unlit(glow, "BoardGlow" + i);

            mc.HoverBords.Add(new clsHoverBord
            {
                HoverBordID = i + 1,
                HoverBord = board,
                Texture = RideIcons.BoardDeck(i, deck, trim),
                Effects = effects,
                Sound = RideSounds.Board(i),
            });
        }
    }

    // ------------------------------------------------------------------ animals

    static void Animals(Transform root, MyCharacter mc, RideModels looks)
    {
        (mc.Pig, mc.pigParent) = Animal(root, "Pig", looks.PigBody(), RideAnimations.Pig(), PigSeat, -0.05f);
        (mc.Sheep, mc.sheepParent) = Animal(root, "Sheep", looks.SheepBody(), RideAnimations.Walk("Sheep", 0.5f, 0.06f), SheepSeat, 0f);
        (mc.Pony, mc.PonyParent) = Animal(root, "Pony", looks.PonyBody(), RideAnimations.Walk("Pony", 0.36f, 0.1f), PonySeat, -0.1f);
        (mc.Dragon, mc.DragonParent) = Animal(root, "Dragon", looks.DragonBody(), RideAnimations.Dragon(), DragonSeat, -0.1f);
        var body = mc.Dragon.transform.Find("Body")!;
        var wingR = Look(body, "WingR", looks.DragonWing(), new Vector3(0.3f, 1.15f, 0.05f));
        wingR.transform.localRotation = Quat.Euler(0, 0, 30f);
        var wingL = Look(body, "WingL", looks.DragonWing(), new Vector3(-0.3f, 1.15f, 0.05f));
        wingL.transform.localRotation = Quat.Euler(0, 180f, -30f);
    }

    static (GameObject animal, GameObject seat) Animal(Transform root, string name, ModelLook look, AnimatorController machine, float seatY, float seatZ)
    {
        var animal = Child(root, name, Vector3.Zero, active: false).gameObject;
        animal.AddComponent<Animator>().runtimeAnimatorController = machine;
        var body = Look(animal.transform, "Body", look, Vector3.Zero);
        var seat = Child(body.transform, "Seat", new Vector3(0, seatY - 0.35f, seatZ)).gameObject;
        return (animal, seat);
    }

    // ------------------------------------------------------------------ rocket, jet pack, motorbike, ball, shoes

    static void Missile(Transform root, MyCharacter mc, RideModels looks)
    {
        var missile = Child(root, "Missile", Vector3.Zero, active: false).gameObject;
        missile.AddComponent<Animator>().runtimeAnimatorController = RideAnimations.Lean("MissileLean", 12f);
        Look(missile.transform, "Body", looks.Missile(), Vector3.Zero);
        Child(missile.transform, "Seat", new Vector3(0, 0.4f, -0.2f));
        var flame = Child(missile.transform, "Flame", new Vector3(0, 0.35f, -1.7f)).gameObject;
        Flame(flame, 0.3f, 60f);
        mc.Missile = missile;
    }

    static void Flame(GameObject go, float radius, float rate)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = rate;
        ps.startLifetime = 0.35f;
        ps.startSpeed = 4f;
        ps.startSize = radius;
        ps.endSizeMultiplier = 0.1f;
        ps.startColor = Color.FromHex("#FFC107");
        ps.endColor = new Color(0.9f, 0.2f, 0.05f, 0f);
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = radius * 0.4f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = RunLook.Unlit("#FFFFFF", "RideFlame");
        go.transform.localRotation = Quat.Euler(180f, 0, 0);
    }

    static void Vehicles(GameObject cat, Transform root, MyCharacter mc, ItemModels items, RideModels looks, CatModel.Parts model)
    {
        // the jet pack on the cat's back, its flames pointing down
        var jet = Child(cat.transform, "Jet_Pack", new Vector3(0, 0.1f, -0.5f), active: false).gameObject;
        Look(jet.transform, "Body", items.JetPack(), Vector3.Zero, 1.3f);
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            var f = Child(jet.transform, "Flame", new Vector3(x, -0.55f, 0)).gameObject;
            Flame(f, 0.16f, 40f);
            f.transform.localRotation = Quat.Euler(90f, 0, 0);
        }
        mc.Jet_Pack = jet;

        // the motorbike, its front along the run, with the seat the cat sits on
        var bike = Child(root, "Motor_Bike", Vector3.Zero, active: false).gameObject;
        bike.AddComponent<Animator>().runtimeAnimatorController = RideAnimations.Lean("BikeLean", 14f);
        Look(bike.transform, "Body", items.Motorcycle(), new Vector3(0, 0.77f, 0), 1.6f, 180f);
        Child(bike.transform, "Seat", new Vector3(0, 0.5f, -0.3f));
        mc.Motor_Bike = bike;

        var head = model.Root.transform.Find("Body/Head");
        var helmet = Look(head ? head! : model.Root.transform, "Helmeat", looks.Helmet(), new Vector3(0, 0.1f, -0.02f), 1.15f);
        helmet.SetActive(false);
        mc.Helmeat = helmet;

        var ball = Child(root, "JummperBall", Vector3.Zero, active: false).gameObject;
        ball.AddComponent<Animator>().runtimeAnimatorController = RideAnimations.Ball();
        Look(ball.transform, "Body", items.JumpingBall(), new Vector3(0, 0.5f, 0f), 1.4f);
        // the cat sits on the ball's top while it bounces
        Child(ball.transform, "Seat", new Vector3(0, 0.62f, -0.1f));
        mc.JummperBall = ball;

        // the jump shoes: the marker at the feet (where their end puff goes) and a spring shoe under each back foot
        mc.JumpBallShoue1 = Child(root, "JumpBallShoue1", Vector3.Zero).gameObject;
        var shoeTexture = RideIcons.ShoeTexture();
        var shoeLook = looks.SpringShoe();
        foreach (var m in shoeLook.Materials)
            if (m.name.Contains("43A047", StringComparison.Ordinal)) m.mainTexture = shoeTexture;
        var left = Look(model.Root.transform, "JumpBallShoue11", shoeLook, new Vector3(-0.2f, 0.1f, -0.4f), 1.6f);
        var right = Look(model.Root.transform, "JumpBallShoue22", shoeLook, new Vector3(0.2f, 0.1f, -0.4f), 1.6f);
        left.SetActive(false);
        right.SetActive(false);
        mc.JumpBallShoue11 = left;
        mc.JumpBallShoue22 = right;
        mc.ShoueTexture = shoeTexture;
        mc.ShoueRender = model.Body;
        mc.ShoueParticalLeft = Sparks(model.Root.transform, "ShoueParticalLeft", -0.2f);
        mc.ShoueParticalRight = Sparks(model.Root.transform, "ShoueParticalRight", 0.2f);
    }

    static GameObject Sparks(Transform parent, string name, float x)
    {
        var go = Child(parent, name, new Vector3(x, -0.05f, -0.4f), active: false).gameObject;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.3f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 10));
        ps.startLifetime = 0.3f;
        ps.startSpeed = 2.5f;
        ps.startSize = 0.08f;
        ps.startColor = Color.FromHex("#B9F6CA");
        ps.endColor = new Color(1f, 1f, 0.6f, 0f);
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.1f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = RunLook.Unlit("#FFFFFF", "ShoeSpark");
        return go;
    }

    // ------------------------------------------------------------------ bursts

    static void Effects(GameObject cat, MyCharacter mc)
    {
        var holder = Child(cat.transform, "RideEffects", Vector3.Zero, active: false);
        mc.GroundExploation = Burst(holder, "GroundExploation", 24, 4f, 0.32f, "#FF9800", new Color(0.35f, 0.3f, 0.3f, 0f));
        mc.JumpBallDestroyeEffect = Burst(holder, "JumpBallDestroyeEffect", 18, 2.4f, 0.4f, "#FFFFFF", new Color(0.9f, 0.9f, 0.95f, 0f));
        // the bomb's blast stays on the cat and plays each time it is shown
        var blast = Burst(cat.transform, "BombBlastEffect", 60, 9f, 0.6f, "#FFEB3B", new Color(0.9f, 0.25f, 0.05f, 0f));
        blast.transform.localPosition = new Vector3(0, 0, 3f);
        blast.SetActive(false);
        mc.BombBlastEffect = blast;
    }

    static GameObject Burst(Transform parent, string name, int count, float speed, float size, string hex, Color end)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.6f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startLifetime = 0.6f;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.endSizeMultiplier = 2f;
        ps.startColor = Color.FromHex(hex);
        ps.endColor = end;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.5f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = RunLook.Unlit("#FFFFFF", "RideBurst");
        return go;
    }

    /// <summary>Gives a trampoline pick-up the state machine that makes its look spring ("Trigger").</summary>
    public static void Springs(GameObject trampoline)
    {
        var look = trampoline.transform.Find("Model");
        var target = look ? look!.gameObject : trampoline;
        if (target.GetComponent<Animator>()) return;
        target.AddComponent<Animator>().runtimeAnimatorController = RideAnimations.Trampoline();
    }
}
