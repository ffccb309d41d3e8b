/*
 * Assembles gun models at run time out of primitive shapes. Build wraps the ID, gives the cannon
 * its accent colour, then hands a Figure bound to the "Gun" child to the one method that knows
 * that animal. Those methods call Head before anything that touches the face, because Figure keeps
 * the head's size and FaceZ derives the depth of eyes, cheeks and noses from it. Each part ends up
 * in Add, which shrinks the design units by S and attaches mesh and material. Materials come from
 * a cache shared by all builds.
 */
using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// The nine gun models: a small animal sitting on a round cannon whose barrel points down (−y) from the
/// model's origin, the pivot the aiming turns about. The root's direct child "Gun" is the animal, which
/// the game counter-turns so it stays upright; the child "Barrel" turns with the root. Faces look at the
/// camera (−z). A whole model fits in about 1.6 × 1.6 units.
/// </summary>
public static class AnimalGuns
{
    /// <summary>
    /// Build wraps IDs with this number, so Names, Accent and the switch in Build must each cover 0
    /// to Count − 1. Adding an animal means changing all four together.
    /// </summary>
    public const int Count = 9;

    /// <summary>The animals in shop order: gun ID i is <c>Names[i]</c>.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "Rabbit", "Pig", "Panda", "Mouse", "Dog", "Bear", "Cat", "Hen", "Ox" };

    /// <summary>Shrinks the design units below so the tallest model (the rabbit) stays within the size above.</summary>
    private const float S = 0.72f;

    // Shared colours.
    private const uint Ink = 0x231F33;
    private const uint Blush = 0xFF8FA8;
    private const uint InnerPink = 0xFFB6C8;
    private const uint Metal = 0x46506E;
    private const uint MetalLight = 0x6D7899;

    /// <summary>
    /// Cannon trim colours, indexed by the same wrapped ID as Names, so the two lists must keep the
    /// same order.
    /// </summary>
    private static readonly uint[] Accent =
    {
        0xFF8A3D, // rabbit: carrot
        0xFF5C8A, // pig: raspberry
        0x55C46A, // panda: bamboo
        0xFFC93C, // mouse: cheese
        0x3A8DFF, // dog: collar blue
        0xE8503A, // bear: red
        0x9B5DE5, // cat: purple
        0xFFB020, // hen: corn
        0x2EC4B6, // ox: teal
    };

    /// <summary>
    /// Keyed by colour and by whether the material is unlit, since white is used both ways: lit for
    /// the rabbit's teeth, unlit for the shine in its eyes. Entries are never removed, and Mat
    /// locks the dictionary around each lookup and insert.
    /// </summary>
    private static readonly Dictionary<(uint, bool), Material> Materials = new();

    /// <summary>
    /// Centre of the head, in design units. FaceZ measures from it, so moving it carries along the
    /// features placed through FaceZ, but not ears, horns or combs, whose positions are written out
    /// as numbers.
    /// </summary>
    private static readonly Vector3 HeadC = new(0f, 0.8f, -0.02f);
    /// <summary>
    /// Full width, height and depth, not radii: FaceZ halves them. It is the default, which Head
    /// can replace for one figure.
    /// </summary>
    private static readonly Vector3 HeadS = new(0.76f, 0.68f, 0.64f);
    private static readonly Vector3 BodyC = new(0f, 0.28f, 0.08f);
    /// <summary>
    /// The body reaches up to 0.28 + 0.33 = 0.61 and the default head down to 0.8 − 0.34 = 0.46, so
    /// the two overlap and no gap shows at the neck.
    /// </summary>
    private static readonly Vector3 BodyS = new(0.74f, 0.66f, 0.6f);
    /// <summary>
    /// Depth of the cannon's axis, in front of the body's centre at 0.08. Paws uses it too, so the
    /// paws follow if the cannon is moved.
    /// </summary>
    private const float BarrelZ = -0.2f;

    /// <summary>Builds gun model <paramref name="id"/> (0 to 8; other values wrap) as a new object tree named after its animal.</summary>
    public static GameObject Build(int id)
    {
        // The remainder of a negative number is negative in C#, so Count is added before the
        // second remainder: −1 gives −1, then 8, the ox; 9 gives 0, the rabbit.
        id = ((id % Count) + Count) % Count;
        var root = new GameObject(Names[id] + "Gun");
        var barrel = new GameObject("Barrel");
        barrel.Transform.SetParent(root.Transform, false);
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(root.Transform, false);

        // The cannon goes under "Barrel" and the animal under "Gun", so that each can turn without
        // the other; a part hung on the wrong one would turn with the wrong half.
        BuildCannon(barrel.Transform, Accent[id]);
        var b = new Figure(gun.Transform);
        switch (id)
        {
            case 0: Rabbit(b); break;
            case 1: Pig(b); break;
            case 2: Panda(b); break;
            case 3: Mouse(b); break;
            case 4: Dog(b); break;
            case 5: Bear(b); break;
            case 6: Cat(b); break;
            case 7: Hen(b); break;
            // After the wrap only 8 is left for this branch. A tenth animal without its own case
            // would also be drawn as an ox.
            default: Ox(b); break;
        }
        return root;
    }

    private static void BuildCannon(Transform parent, uint accent)
    {
        Add(parent, "Barrel", PrimitiveShape.Cylinder, Mat(Metal), new(0f, -0.32f, BarrelZ), new(0.3f, 0.64f, 0.3f));
        Add(parent, "Band", PrimitiveShape.Cylinder, Mat(accent), new(0f, -0.36f, BarrelZ), new(0.35f, 0.08f, 0.35f));
        Add(parent, "Muzzle", PrimitiveShape.Cylinder, Mat(accent), new(0f, -0.6f, BarrelZ), new(0.42f, 0.12f, 0.42f));
        // Centred a little lower than the muzzle and narrower than it, so the dark disc reads as
        // the hole in the barrel's end.
        Add(parent, "Bore", PrimitiveShape.Cylinder, Mat(Ink), new(0f, -0.665f, BarrelZ), new(0.22f, 0.02f, 0.22f));
        Add(parent, "Breech", PrimitiveShape.Sphere, Mat(MetalLight), new(0f, 0f, BarrelZ), new(0.52f, 0.52f, 0.52f));
        // The breech's front lies at BarrelZ − 0.26. Centred at −0.25 with a half depth of 0.03,
        // the rivet is half buried and still stands out by 0.02.
        Add(parent, "Rivet", PrimitiveShape.Sphere, Mat(accent), new(0f, 0.02f, BarrelZ - 0.25f), new(0.12f, 0.12f, 0.06f));
    }

    #region Animals
    private static void Rabbit(Figure f)
    {
        const uint fur = 0xF7F3F7;
        f.Body(fur, 0xFFFFFF);
        f.Head(fur);
        // The step of 2 skips 0, so side is −1, then 1. Multiplying x and the z angle by it
        // mirrors a part, here leaning both ears outwards; the other animals' pairs work the same
        // way.
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Ear", PrimitiveShape.Sphere, fur, new(0.14f * side, 1.3f, 0.02f), new(0.2f, 0.62f, 0.14f), new(0f, 0f, -8f * side));
            f.Part("EarInside", PrimitiveShape.Sphere, InnerPink, new(0.145f * side, 1.3f, -0.04f), new(0.1f, 0.46f, 0.06f), new(0f, 0f, -8f * side));
        }
        f.Eyes();
        f.Cheeks();
        f.OnFace("Nose", PrimitiveShape.Sphere, 0xFF7A9C, 0f, 0.72f, new(0.1f, 0.07f, 0.06f));
        f.OnFace("Teeth", PrimitiveShape.Cube, 0xFFFFFF, 0f, 0.64f, new(0.09f, 0.08f, 0.03f), -0.005f);
        f.Paws(fur);
    }

    private static void Pig(Figure f)
    {
        const uint skin = 0xFFB8CB;
        const uint dark = 0xF58FAE;
        f.Body(skin, 0xFFD3DF);
        f.Head(skin);
        for (var side = -1; side <= 1; side += 2)
        {
            // Soft ears that flop forward and out over the brow.
            f.Part("Ear", PrimitiveShape.Cone, dark, new(0.27f * side, 1.07f, -0.1f), new(0.24f, 0.22f, 0.08f), new(-65f, 0f, -40f * side));
        }
        f.Eyes(0.17f, 0.86f);
        f.Cheeks();
        // The snout: a short flat cylinder facing the camera, with two nostrils.
        var z = f.FaceZ(0f, 0.72f);
        // The scale applies before the turn about x, so its y value (0.1) becomes the snout's
        // depth and its z value (0.2) the snout's height.
        f.Part("Snout", PrimitiveShape.Cylinder, dark, new(0f, 0.72f, z - 0.02f), new(0.28f, 0.1f, 0.2f), new(90f, 0f, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Nostril", PrimitiveShape.Sphere, 0xC2607F, new(0.055f * side, 0.72f, z - 0.075f), new(0.05f, 0.07f, 0.03f));
        }
        f.Paws(dark);
    }

    private static void Panda(Figure f)
    {
        const uint white = 0xFAFAFA;
        const uint black = 0x2A2833;
        f.Body(black, white);
        f.Head(white);
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Ear", PrimitiveShape.Sphere, black, new(0.27f * side, 1.1f, 0.02f), new(0.24f, 0.24f, 0.16f));
            var z = f.FaceZ(0.15f * side, 0.81f);
            f.Part("EyePatch", PrimitiveShape.Sphere, black, new(0.15f * side, 0.81f, z + 0.015f), new(0.19f, 0.24f, 0.07f), new(0f, 0f, 35f * side));
        }
        // The patch argument brings the eyes further forward; otherwise they would sit mostly
        // inside the black patches just placed at the same spot.
        f.Eyes(0.15f, 0.82f, 0.085f, white, patch: true);
        f.Cheeks(0.27f, 0.69f);
        f.OnFace("Nose", PrimitiveShape.Sphere, black, 0f, 0.7f, new(0.11f, 0.07f, 0.06f));
        f.Paws(black);
        f.Feet(black);
    }

    private static void Mouse(Figure f)
    {
        const uint fur = 0xB9BDCB;
        f.Body(fur, 0xE3E5EC);
        // The smaller head has to be set before the eyes, cheeks and nose, which take their depth
        // from it.
        f.Head(fur, new(0.72f, 0.62f, 0.64f));
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Ear", PrimitiveShape.Sphere, fur, new(0.33f * side, 1.12f, 0.04f), new(0.42f, 0.42f, 0.08f), new(0f, 0f, -10f * side));
            f.Part("EarInside", PrimitiveShape.Sphere, InnerPink, new(0.33f * side, 1.12f, 0f), new(0.3f, 0.3f, 0.04f), new(0f, 0f, -10f * side));
        }
        f.Eyes(0.14f, 0.82f);
        f.Cheeks(0.24f, 0.7f);
        f.OnFace("Nose", PrimitiveShape.Sphere, 0xFF7A9C, 0f, 0.72f, new(0.09f, 0.08f, 0.1f), -0.03f);
        f.OnFace("Teeth", PrimitiveShape.Cube, 0xFFFFFF, 0f, 0.645f, new(0.07f, 0.06f, 0.03f), -0.005f);
        f.Paws(InnerPink);
    }

    private static void Dog(Figure f)
    {
        const uint fur = 0xF0CF9E;
        const uint ear = 0x8A5A3B;
        f.Body(fur, 0xFFF1DC);
        f.Head(fur);
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Ear", PrimitiveShape.Sphere, ear, new(0.38f * side, 0.8f, 0.02f), new(0.2f, 0.46f, 0.16f), new(0f, 0f, 18f * side));
        }
        // One patch on the left side only. It is sunk by 0.012, so the eye placed there afterwards
        // stands out in front of it.
        var spotZ = f.FaceZ(-0.15f, 0.86f);
        f.Part("Spot", PrimitiveShape.Sphere, ear, new(-0.15f, 0.88f, spotZ + 0.012f), new(0.22f, 0.2f, 0.06f));
        f.Eyes(0.15f, 0.85f);
        f.Cheeks(0.26f, 0.7f);
        f.OnFace("Muzzle", PrimitiveShape.Sphere, 0xFFF4E4, 0f, 0.7f, new(0.3f, 0.2f, 0.16f), 0.04f);
        // The negative sink carries the nose past the muzzle: its centre lands at about z = −0.40,
        // while the muzzle's front is at about −0.37.
        f.OnFace("Nose", PrimitiveShape.Sphere, Ink, 0f, 0.76f, new(0.13f, 0.09f, 0.08f), -0.06f);
        f.OnFace("Tongue", PrimitiveShape.Sphere, 0xFF6F8E, 0f, 0.61f, new(0.08f, 0.09f, 0.04f), -0.04f);
        // The same colour as the dog's entry in Accent, written out again here; change both to
        // keep collar and cannon matching.
        f.Collar(0x3A8DFF);
        f.Paws(fur);
    }

    private static void Bear(Figure f)
    {
        const uint fur = 0x9B6842;
        const uint light = 0xE6C49A;
        f.Body(fur, light);
        f.Head(fur);
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Ear", PrimitiveShape.Sphere, fur, new(0.28f * side, 1.1f, 0.02f), new(0.24f, 0.24f, 0.16f));
            f.Part("EarInside", PrimitiveShape.Sphere, light, new(0.28f * side, 1.1f, -0.04f), new(0.13f, 0.13f, 0.06f));
        }
        f.Eyes(0.15f, 0.86f);
        f.Cheeks(0.27f, 0.71f);
        f.OnFace("Muzzle", PrimitiveShape.Sphere, light, 0f, 0.7f, new(0.3f, 0.22f, 0.14f), 0.035f);
        f.OnFace("Nose", PrimitiveShape.Sphere, Ink, 0f, 0.75f, new(0.13f, 0.08f, 0.08f), -0.05f);
        f.Paws(fur);
        f.Feet(fur);
    }

    private static void Cat(Figure f)
    {
        const uint fur = 0xFFA952;
        const uint stripe = 0xE07A22;
        f.Body(fur, 0xFFE7C7);
        f.Head(fur, new(0.8f, 0.66f, 0.64f));
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Ear", PrimitiveShape.Cone, fur, new(0.25f * side, 1.12f, 0.02f), new(0.26f, 0.3f, 0.16f), new(0f, 0f, -14f * side));
            f.Part("EarInside", PrimitiveShape.Cone, InnerPink, new(0.245f * side, 1.1f, -0.06f), new(0.14f, 0.18f, 0.04f), new(0f, 0f, -14f * side));
        }
        // Forehead stripes.
        for (var i = -1; i <= 1; i++)
        {
            var x = 0.08f * i;
            var y = 1.04f - MathF.Abs(i) * 0.025f;
            f.OnFace("Stripe", PrimitiveShape.Cube, stripe, x, y, new(0.035f, 0.12f, 0.03f), 0.005f);
        }
        f.Eyes(0.16f, 0.83f);
        f.Cheeks(0.27f, 0.7f);
        f.OnFace("Nose", PrimitiveShape.Sphere, 0xFF6F91, 0f, 0.74f, new(0.08f, 0.055f, 0.05f));
        f.OnFace("Mouth", PrimitiveShape.Sphere, 0xFFF1E0, 0f, 0.69f, new(0.18f, 0.09f, 0.06f), 0.005f);
        // Whiskers: three thin strokes on each side, fanned.
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = -1; k <= 1; k++)
            {
                var y = 0.71f + 0.04f * k;
                // Depth is read at x = 0.2, near the whisker's inner end, not at its middle
                // (0.36), where the head has already curved away. The whole stroke therefore stays
                // in front of the face.
                var z = f.FaceZ(0.2f * side, y) - 0.04f;
                f.Part("Whisker", PrimitiveShape.Cube, Ink, new(0.36f * side, y + 0.01f * k, z), new(0.28f, 0.016f, 0.016f), new(0f, 0f, 10f * k * side));
            }
        }
        f.Paws(0xFFE7C7);
    }

    private static void Hen(Figure f)
    {
        const uint feather = 0xFFFBF0;
        const uint red = 0xF03A3A;
        // Belly and body share a colour, so the belly adds roundness but no contrasting patch.
        f.Body(feather, feather);
        f.Head(feather, new(0.7f, 0.66f, 0.62f));
        // The comb: three red bumps on top of the head.
        f.Part("Comb", PrimitiveShape.Sphere, red, new(-0.1f, 1.13f, -0.02f), new(0.15f, 0.17f, 0.1f));
        f.Part("Comb", PrimitiveShape.Sphere, red, new(0f, 1.17f, -0.02f), new(0.17f, 0.21f, 0.1f));
        f.Part("Comb", PrimitiveShape.Sphere, red, new(0.1f, 1.13f, -0.02f), new(0.15f, 0.17f, 0.1f));
        // Wings at the sides of the body.
        for (var side = -1; side <= 1; side += 2)
        {
            f.Part("Wing", PrimitiveShape.Sphere, 0xF2EBDC, new(0.36f * side, 0.28f, -0.02f), new(0.2f, 0.4f, 0.3f), new(0f, 0f, 20f * side));
        }
        f.Eyes(0.15f, 0.86f);
        f.Cheeks(0.24f, 0.74f);
        // The beak: a cone laid over to point at the camera.
        var z = f.FaceZ(0f, 0.74f);
        // Turned this far about x, the cone's tip points both forwards and down, and its base
        // sinks towards the face.
        f.Part("Beak", PrimitiveShape.Cone, 0xFFB020, new(0f, 0.72f, z - 0.05f), new(0.17f, 0.2f, 0.12f), new(-140f, 0f, 0f));
        f.Part("Wattle", PrimitiveShape.Sphere, red, new(0f, 0.6f, z + 0.01f), new(0.08f, 0.12f, 0.06f));
        f.Feet(0xFFB020);
    }

    private static void Ox(Figure f)
    {
        const uint hide = 0xC07A4C;
        const uint muzzle = 0xF5D3B5;
        const uint horn = 0xFFF4DC;
        f.Body(hide, 0xF0C9A5);
        f.Head(hide, new(0.8f, 0.68f, 0.64f));
        for (var side = -1; side <= 1; side += 2)
        {
            // Horns sweep out to the side and curve up at the tips.
            f.Part("Horn", PrimitiveShape.Cylinder, horn, new(0.36f * side, 1.04f, 0f), new(0.13f, 0.26f, 0.13f), new(0f, 0f, -70f * side));
            f.Part("HornTip", PrimitiveShape.Cone, horn, new(0.49f * side, 1.17f, 0f), new(0.13f, 0.22f, 0.13f), new(0f, 0f, -12f * side));
            f.Part("Ear", PrimitiveShape.Sphere, hide, new(0.43f * side, 0.88f, 0.04f), new(0.24f, 0.12f, 0.1f), new(0f, 0f, -20f * side));
        }
        f.Part("Tuft", PrimitiveShape.Sphere, 0x8A4F2C, new(0f, 1.12f, -0.02f), new(0.22f, 0.12f, 0.14f));
        f.Eyes(0.17f, 0.88f);
        f.OnFace("Muzzle", PrimitiveShape.Sphere, muzzle, 0f, 0.68f, new(0.48f, 0.26f, 0.16f), 0.04f);
        for (var side = -1; side <= 1; side += 2)
        {
            f.OnFace("Nostril", PrimitiveShape.Sphere, 0x9E5E46, 0.1f * side, 0.7f, new(0.06f, 0.07f, 0.04f), -0.075f);
        }
        // Nose ring hanging below the muzzle, facing the camera.
        var zr = f.FaceZ(0f, 0.6f);
        // Lands at about z = −0.38, just ahead of the muzzle's front at about −0.36, so the ring
        // is not swallowed by it.
        f.Part("NoseRing", PrimitiveShape.Torus, 0xFFC93C, new(0f, 0.6f, zr - 0.1f), new(0.17f, 0.17f, 0.17f));
        f.Paws(hide);
        f.Feet(0x5A3A28);
    }
    #endregion

    /// <summary>Places the parts of one animal under its "Gun" object, in design units.</summary>
    private sealed class Figure
    {
        private readonly Transform parent;
        private Vector3 headC = HeadC;
        /// <summary>
        /// Starts at the default and is replaced by Head. Features placed before Head is called
        /// would be fitted to the default size.
        /// </summary>
        private Vector3 headS = HeadS;

        public Figure(Transform parent) => this.parent = parent;

        public void Part(string name, PrimitiveShape shape, uint hex, Vector3 pos, Vector3 scale, Vector3 euler = default)
            => Add(parent, name, shape, Mat(hex), pos, scale, euler);

        /// <summary>The z of the head's front surface at (x, y): where features sit.</summary>
        public float FaceZ(float x, float y)
        {
            // Offsets from the head's centre as fractions of its radii, so the outline of the head
            // is where dx² + dy² = 1.
            var dx = (x - headC.X) / (headS.X / 2f);
            var dy = (y - headC.Y) / (headS.Y / 2f);
            // Outside the outline the value would be negative and its square root NaN; clamping to
            // 0 returns the centre's depth instead. For the default head at (0.15, 0.84), k is
            // about 0.83 and the result about −0.31.
            var k = MathF.Max(0f, 1f - dx * dx - dy * dy);
            return headC.Z - headS.Z / 2f * MathF.Sqrt(k);
        }

        /// <summary>A feature on the face; <paramref name="sink"/> pushes it into the head (positive) or out (negative).</summary>
        public void OnFace(string name, PrimitiveShape shape, uint hex, float x, float y, Vector3 scale, float sink = 0.01f)
            => Part(name, shape, hex, new(x, y, FaceZ(x, y) + sink), scale);

        public void Body(uint fur, uint belly)
        {
            Part("Body", PrimitiveShape.Sphere, fur, BodyC, BodyS);
            Part("Belly", PrimitiveShape.Sphere, belly, new(0f, 0.34f, -0.12f), new(0.44f, 0.36f, 0.24f));
        }

        public void Head(uint fur, Vector3? scale = null)
        {
            headS = scale ?? HeadS;
            Part("Head", PrimitiveShape.Sphere, fur, headC, headS);
        }

        public void Eyes(float dx = 0.15f, float y = 0.84f, float size = 0.11f, uint shine = 0xFFFFFF, bool patch = false)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var x = dx * side;
                var z = FaceZ(x, y) - (patch ? 0.035f : 0.005f);
                Part("Eye", PrimitiveShape.Sphere, Ink, new(x, y, z), new(size, size * 1.2f, size * 0.6f));
                // The offset to the right is the same for both eyes, not mirrored, so the light
                // seems to come from one side. Part makes lit materials only, hence the direct
                // call to Add.
                Add(parent, "EyeShine", PrimitiveShape.Sphere, Mat(shine, unlit: true), new(x + 0.022f, y + 0.03f, z - size * 0.26f), new(size * 0.38f, size * 0.38f, size * 0.2f));
            }
        }

        public void Cheeks(float dx = 0.25f, float y = 0.7f)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                OnFace("Cheek", PrimitiveShape.Sphere, Blush, dx * side, y, new(0.12f, 0.07f, 0.05f), 0.012f);
            }
        }

        /// <summary>Two paws resting on the cannon's breech.</summary>
        public void Paws(uint hex)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                // Paws belong to the animal and not to the barrel, so they keep their place while
                // the round breech turns beneath them.
                Part("Paw", PrimitiveShape.Sphere, hex, new(0.17f * side, 0.2f, BarrelZ - 0.2f), new(0.17f, 0.15f, 0.15f));
            }
        }

        /// <summary>Two feet peeking out beside the breech.</summary>
        public void Feet(uint hex)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                Part("Foot", PrimitiveShape.Sphere, hex, new(0.3f * side, 0.0f, -0.1f), new(0.2f, 0.14f, 0.24f));
            }
        }

        /// <summary>
        /// Sits at y = 0.52, within the overlap of head and body (0.46 to 0.61).
        /// </summary>
        public void Collar(uint hex)
            => Part("Collar", PrimitiveShape.Cylinder, hex, new(0f, 0.52f, 0.02f), new(0.56f, 0.07f, 0.5f));
    }

    /// <summary>
    /// S is applied to position and scale here, part by part, so callers pass plain design units
    /// and the root keeps its own scale free. Angles need no shrinking.
    /// </summary>
    private static void Add(Transform parent, string name, PrimitiveShape shape, Material material, Vector3 pos, Vector3 scale, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos * S;
        go.Transform.LocalScale = scale * S;
        if (euler != default)
        {
            go.Transform.LocalEulerAngles = euler;
        }
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.SharedMaterial = material;
    }

    /// <summary>
    /// Parts of the same colour get the same Material object, across models too, so changing one at
    /// run time recolours them all.
    /// </summary>
    private static Material Mat(uint hex, bool unlit = false)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue((hex, unlit), out var m))
            {
                m = new Material("Gun_" + hex.ToString("X6", System.Globalization.CultureInfo.InvariantCulture), Color.FromHex(hex)) { Unlit = unlit };
                Materials[(hex, unlit)] = m;
            }
            return m;
        }
    }
}
