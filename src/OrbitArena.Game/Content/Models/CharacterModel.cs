/*
 * Turns a character style into a hierarchy of scene nodes with one mesh renderer per body part.
 * LookOf supplies the proportions, colours and switches of a style, RegisterModels builds the six
 * part models from them or finds them in the engine's model library, and Build places nine nodes
 * that draw those models, then wires shadow and visibility to the torso. The part models are made
 * in unscaled figure units around their joint, and size comes from the Figure node alone. The
 * offsets in Build and the shapes in the part methods therefore depend on each other and have to
 * change together. The model library is the state shared between calls, keyed by style and part
 * name.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// Builds the posable figures of the avatars: under a body node, a tree of part nodes (see <see cref="CharacterNodes"/>)
/// with their pivots at the joints, each drawing one merged model with vertex colours. The figure stands on the body
/// node's origin and faces the body's +z. Part models are registered in the loop's model library once per style.
/// </summary>
public static class CharacterModel
{
    /// <summary>Hip joint height of the unscaled figure.</summary>
    internal const float HipHeight = 0.78f;

    /// <summary>Rest turn of the arms away from the body, in degrees.</summary>
    internal const float ArmSpread = 8f;

    /// <summary>
    /// Colour of the brows and the mouth, the same for each style.
    /// </summary>
    private static readonly Color Dark = new(0.1f, 0.08f, 0.08f);

    /// <summary>
    /// Makes the figure of <paramref name="style"/> under <paramref name="body"/> and returns its nodes. Add the
    /// animator to the body's object (<see cref="CharacterAnimations.AddAnimator"/>) so that the clips find the nodes
    /// and the throw event reaches the avatar on the root above.
    /// </summary>
    public static CharacterRig Build(EngineLoop engine, Transform body, CharacterStyle style) => Build(engine, body, style, LookOf(style).Scale);

    /// <summary>
    /// Makes the figure of <paramref name="style"/> at <paramref name="scale"/> in place of the style's own size (1 is
    /// the player's size, about 2.3 tall), for templates that size the body node themselves.
    /// </summary>
    public static CharacterRig Build(EngineLoop engine, Transform body, CharacterStyle style, float scale)
    {
        // The arguments and the style are checked before the first object is created, so a bad
        // call leaves no half-built figure under the body.
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        // The copy replaces Scale only. The part methods never read Scale, so figures of one style
        // built at different sizes can draw the same registered models.
        var look = LookOf(style) with { Scale = scale };
        var models = RegisterModels(engine, style, look);
        float b = look.Bulk;

        // Figure is created directly and not through Node, because it draws nothing. It therefore
        // appears in neither the node dictionary nor the renderer list.
        var figure = engine.CreateObject(CharacterNodes.Figure, body);
        // With the scale set here, the offsets below stay in figure units: a hip height of 0.78
        // puts the Boss's hips at 0.78 * 1.5 = 1.17 in the body's units.
        figure.Transform.LocalScale = new Vector3(look.Scale);

        var material = new Material(Color.White, "Character " + style);
        // Both collections are filled by the local function Node as the tree grows, and are then
        // handed to the rig.
        var nodes = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var renderers = new List<MeshRenderer>();

        // A parent has to be built before its children, since its transform is passed on. The
        // order of these calls is also the order of the renderer list, and it matches
        // CharacterNodes.Posable.
        var hips = Node(CharacterNodes.Hips, figure.Transform, new Vector3(0f, HipHeight, 0f), Quaternion.Identity, models.Hips);
        var torso = Node(CharacterNodes.Torso, hips, new Vector3(0f, 0.1f, 0f), Quaternion.Identity, models.Torso);
        Node(CharacterNodes.Head, torso, new Vector3(0f, 0.58f, 0f), Quaternion.Identity, models.Head);
        // The shoulder moves outwards with the torso's width: 0.33 * 1 + 0.07 = 0.40 for the
        // Player, 0.33 * 1.3 + 0.07 = 0.499 for the Brute.
        float shoulder = (0.33f * b) + 0.07f;
        // The two arms take opposite signs of ArmSpread so that both lean away from the body. They
        // can share one model because the arm is symmetric about its own axis.
        var armL = Node(CharacterNodes.ArmL, torso, new Vector3(-shoulder, 0.5f, 0f), Mathx.Euler(0f, 0f, -ArmSpread), models.Arm);
        Node(CharacterNodes.HandL, armL, new Vector3(0f, -0.46f, 0f), Quaternion.Identity, models.Hand);
        var armR = Node(CharacterNodes.ArmR, torso, new Vector3(shoulder, 0.5f, 0f), Mathx.Euler(0f, 0f, ArmSpread), models.Arm);
        Node(CharacterNodes.HandR, armR, new Vector3(0f, -0.46f, 0f), Quaternion.Identity, models.Hand);
        // The leg joint sits at 0.78 - 0.06 = 0.72. The shoe is centred 0.63 below it and is 0.17
        // high, so the sole ends about 0.005 above the floor. A change to HipHeight, this offset
        // or the leg's length needs the others adjusted.
        Node(CharacterNodes.LegL, hips, new Vector3(-0.17f * b, -0.06f, 0f), Quaternion.Identity, models.Leg);
        Node(CharacterNodes.LegR, hips, new Vector3(0.17f * b, -0.06f, 0f), Quaternion.Identity, models.Leg);

        // Node has just put a MeshRenderer on the torso, so the lookup cannot come back null.
        var bodyRenderer = torso.SceneObject.GetComponent<MeshRenderer>()!;
        bodyRenderer.CastsShadow = true;
        // The contact shadow lies under the whole figure, as wide as its stance, and only shrinks when it leaves the floor.
        bodyRenderer.ShadowRadius = 0.62f * look.Scale * MathF.Max(1f, b);
        // The rest height is the torso model's lowest point in the world, measured from the body's
        // origin. It is taken once, so the nodes must already have their offsets and scale, and it
        // reflects the body's transform at the time of the call. On the Boss the cape's hem, about
        // 0.39 below the waist, is that lowest point.
        var (torsoMin, _) = engine.Rendering.LocalBounds(bodyRenderer.Mesh);
        bodyRenderer.ShadowRest = Vector3.Transform(new Vector3(0f, torsoMin.Y, 0f), bodyRenderer.WorldMatrix).Y - body.Position.Y;
        foreach (var r in renderers)
        {
            // The torso is the renderer the others follow, so it must not be linked to itself.
            if (!ReferenceEquals(r, bodyRenderer))
            {
                r.VisibleWith = bodyRenderer;
            }
        }

        // Adds up the joint offsets from floor to neck, then the head and its headgear, and scales
        // the sum on return. Player: 0.78 + 0.1 + 0.58 + 0.86 + 0.08 = 2.40. Boss: (1.46 + 0.903 +
        // 0.315) * 1.5, about 4.02. The 0.1 and 0.58 repeat the torso and head offsets above and
        // must follow them.
        float top = HipHeight + 0.1f + 0.58f + (0.86f * look.HeadSize) + HeadgearHeight(look.Headgear, look.HeadSize);
        return new CharacterRig(style, body, figure.Transform, nodes, renderers, bodyRenderer, top * look.Scale);

        // Creates one part: object, rest pose, renderer and dictionary entry. Names must be unique
        // within a figure, because a repeated name would replace the earlier dictionary entry
        // while both renderers stayed in the list.
        Transform Node(string name, Transform parent, Vector3 position, Quaternion rotation, MeshId mesh)
        {
            var obj = engine.CreateObject(name, parent);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            renderers.Add(obj.AddComponent<MeshRenderer>().Set(mesh, material));
            nodes[name] = obj.Transform;
            return obj.Transform;
        }
    }

    /// <summary>Registers the part models of every style (for galleries and for checking that they build).</summary>
    public static void RegisterAll(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Walks the enum itself, so a style added there without a case in LookOf throws here.
        foreach (var style in Enum.GetValues<CharacterStyle>())
        {
            RegisterModels(engine, style, LookOf(style));
        }
    }

    /// <summary>The model name of one part of a style, e.g. "char.player.head".</summary>
    public static string ModelName(CharacterStyle style, string part) =>
        "char." + style.ToString().ToLowerInvariant() + "." + part;

    /// <summary>
    /// Makes a fresh look on each call. Properties a style leaves out keep the record's defaults,
    /// such as Bulk 1, HeadSize 1 and every switch off; an undefined style throws.
    /// </summary>
    internal static CharacterLook LookOf(CharacterStyle style) => style switch
    {
        CharacterStyle.Player => new CharacterLook
        {
            Scale = 1f,
            Skin = new(1f, 0.83f, 0.68f),
            Shirt = new(0.22f, 0.5f, 0.98f),
            Pants = new(0.14f, 0.2f, 0.45f),
            Shoes = new(0.96f, 0.96f, 0.98f),
            Accent = new(0.16f, 0.4f, 0.92f),
            Trim = new(1f, 0.86f, 0.25f),
            Shorts = true,
            Smile = true,
            Headgear = Headgear.Cap,
        },
        CharacterStyle.Grunt => new CharacterLook
        {
            Scale = 0.95f,
            Bulk = 0.92f,
            Skin = new(0.98f, 0.76f, 0.6f),
            Shirt = new(0.86f, 0.2f, 0.18f),
            Pants = new(0.3f, 0.22f, 0.18f),
            Shoes = new(0.18f, 0.14f, 0.12f),
            Accent = new(0.72f, 0.1f, 0.12f),
            Trim = new(0.2f, 0.15f, 0.12f),
            Brows = true,
            Headgear = Headgear.Bandana,
        },
        CharacterStyle.Brute => new CharacterLook
        {
            Scale = 1.15f,
            Bulk = 1.3f,
            HeadSize = 0.95f,
            Skin = new(0.86f, 0.62f, 0.48f),
            Shirt = new(0.7f, 0.14f, 0.14f),
            Pants = new(0.22f, 0.2f, 0.24f),
            Shoes = new(0.14f, 0.12f, 0.12f),
            Accent = new(0.5f, 0.52f, 0.58f),
            Trim = new(0.92f, 0.22f, 0.16f),
            Brows = true,
            ShoulderPads = true,
            Headgear = Headgear.Helmet,
        },
        CharacterStyle.Boss => new CharacterLook
        {
            Scale = 1.5f,
            Bulk = 1.35f,
            HeadSize = 1.05f,
            Skin = new(0.62f, 0.42f, 0.4f),
            Shirt = new(0.56f, 0.1f, 0.12f),
            Pants = new(0.18f, 0.15f, 0.18f),
            Shoes = new(0.12f, 0.1f, 0.1f),
            Accent = new(0.3f, 0.3f, 0.36f),
            CapeColour = new(0.82f, 0.14f, 0.14f),
            Trim = new(0.95f, 0.72f, 0.22f),
            EyeWhite = new(1f, 0.9f, 0.2f),
            PlainEyes = true,
            Brows = true,
            ShoulderPads = true,
            Cape = true,
            Headgear = Headgear.HornedHelmet,
        },
        CharacterStyle.Pocket => new CharacterLook
        {
            Scale = 0.55f,
            Bulk = 1.05f,
            HeadSize = 1.2f,
            Skin = new(1f, 0.8f, 0.64f),
            Shirt = new(0.9f, 0.28f, 0.2f),
            Pants = new(0.35f, 0.16f, 0.14f),
            Shoes = new(0.2f, 0.12f, 0.1f),
            Accent = new(0.84f, 0.16f, 0.14f),
            Trim = new(1f, 0.82f, 0.3f),
            Headgear = Headgear.Hood,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "Unknown character style."),
    };

    /// <summary>
    /// Extra height the headgear adds above the bare head, in proportion to the head size h. The
    /// Bandana falls to the last case and adds nothing. A new kind of headgear needs an entry here
    /// as well as in AddHeadgear.
    /// </summary>
    private static float HeadgearHeight(Headgear gear, float h) => gear switch
    {
        Headgear.Cap => 0.08f * h,
        Headgear.Helmet => 0.12f * h,
        Headgear.HornedHelmet => 0.3f * h,
        Headgear.Hood => 0.16f * h,
        _ => 0f,
    };

    /// <summary>
    /// Runs on each Build, but builds geometry only for names the library lacks. The name holds the
    /// style and part, not the look, so a look that differs in anything but Scale would get the
    /// models registered first for that style.
    /// </summary>
    private static PartModels RegisterModels(EngineLoop engine, CharacterStyle style, CharacterLook look)
    {
        var library = engine.Rendering.Models;
        // The six ids share one type, so the compiler does not notice a swapped pair; keep this
        // order equal to that of PartModels.
        return new PartModels(
            Get("hips", n => Hips(n, look)),
            Get("torso", n => Torso(n, look)),
            Get("head", n => Head(n, look)),
            Get("arm", n => Arm(n, look)),
            Get("hand", n => Hand(n, look)),
            Get("leg", n => Leg(n, look)));

        // The builder delegate runs only when the name is missing. It receives the very name that
        // was looked up, so that the next lookup finds the registered model.
        MeshId Get(string part, Func<string, ModelBuilder> make)
        {
            string name = ModelName(style, part);
            return library.Contains(name) ? MeshId.OfModel(name) : library.Register(make(name));
        }
    }

    /// <summary>
    /// The belt's depth is 0.46 * b and the buckle sits at 0.23 * b, half of it, so the buckle
    /// stays on the belt's front at any bulk.
    /// </summary>
    private static ModelBuilder Hips(string name, CharacterLook l)
    {
        float b = l.Bulk;
        return new ModelBuilder(name)
            .Ball(new Vector3(0f, 0.02f, 0f), new Vector3(0.6f * b, 0.36f, 0.44f * b), l.Pants)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.62f * b, 0.08f, 0.46f * b), l.Trim)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, 0.13f, 0.23f * b), new Vector3(0.12f, 0.09f, 0.04f), Shade(l.Trim, 1.25f));
    }

    /// <summary>
    /// The origin is the waist, so the shapes rise from there towards the neck at 0.58, where Build
    /// hangs the head.
    /// </summary>
    private static ModelBuilder Torso(string name, CharacterLook l)
    {
        float b = l.Bulk;
        var m = new ModelBuilder(name)
            .Add(PrimitiveMesh.Capsule, new Vector3(0f, 0.28f, 0f), new Vector3(0.64f * b, 0.29f, 0.48f * b), l.Shirt)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.34f, 0.06f, 0.3f), Shade(l.Shirt, 0.75f))
            .Ball(new Vector3(0f, 0.32f, 0.225f * b), new Vector3(0.2f, 0.2f, 0.07f), l.Trim);
        if (l.ShoulderPads)
        {
            // Puts the pads 0.01 inside the arm pivots that Build computes as 0.33 * b + 0.07, so
            // they cover the shoulder joints at any bulk.
            float x = (0.33f * b) + 0.06f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                m.Ball(new Vector3(side * x, 0.52f, 0f), new Vector3(0.36f, 0.24f, 0.36f), l.Accent)
                    .Add(PrimitiveMesh.Cylinder, new Vector3(side * x, 0.47f, 0f), new Vector3(0.38f, 0.04f, 0.38f), l.Trim);
                // Spikes need both switches: a cape without shoulder pads gives none. The sign of
                // the angle tips each one outwards.
                if (l.Cape)
                {
                    m.Add(PrimitiveMesh.Cone, new Vector3(side * (x + 0.08f), 0.66f, 0f), new Vector3(0f, 0f, -side * 40f), new Vector3(0.12f, 0.24f, 0.12f), new Color(0.92f, 0.88f, 0.76f));
                }
            }
        }

        // The cape is merged into the torso model, so it moves stiffly with the chest and is not a
        // node a clip could pose.
        if (l.Cape)
        {
            m.Add(PrimitiveMesh.Cube, new Vector3(0f, 0.08f, -0.27f * b), new Vector3(-10f, 0f, 0f), new Vector3(0.62f * b, 0.95f, 0.05f), l.CapeColour)
                .Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0.02f), new Vector3(0.66f * b, 0.08f, 0.5f * b), l.Trim);
        }

        return m;
    }

    /// <summary>
    /// The origin is the neck joint. Positions and sizes grow with h, except the neck itself, which
    /// keeps its size to fit the fixed collar of the torso.
    /// </summary>
    private static ModelBuilder Head(string name, CharacterLook l)
    {
        float h = l.HeadSize;
        var m = new ModelBuilder(name)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.2f, 0.1f, 0.2f), Shade(l.Skin, 0.9f))
            .Ball(new Vector3(0f, 0.42f * h, 0f), new Vector3(0.86f * h), l.Skin)
            .Ball(new Vector3(0f, 0.35f * h, 0.43f * h), new Vector3(0.1f * h, 0.09f * h, 0.08f * h), Shade(l.Skin, 0.92f));

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * 0.15f * h;
            if (l.PlainEyes)
            {
                m.Ball(new Vector3(x, 0.46f * h, 0.39f * h), new Vector3(0f, 0f, side * -12f), new Vector3(0.17f * h, 0.1f * h, 0.08f * h), l.EyeWhite);
            }
            else
            {
                // The pupil is set further forward than the white, so it shows: its front lies at
                // 0.43 + 0.03 = 0.46 h against 0.385 + 0.05 = 0.435 h. The factor 0.92 moves it
                // slightly towards the nose.
                m.Ball(new Vector3(x, 0.45f * h, 0.385f * h), new Vector3(0.17f * h, 0.21f * h, 0.1f * h), l.EyeWhite)
                    .Ball(new Vector3(x * 0.92f, 0.44f * h, 0.43f * h), new Vector3(0.09f * h, 0.12f * h, 0.06f * h), l.Pupil);
            }

            if (l.Brows)
            {
                // The mirrored angle lifts the outer ends and lowers the inner ones, which gives a
                // frown.
                m.Add(PrimitiveMesh.Cube, new Vector3(x, 0.585f * h, 0.385f * h), new Vector3(0f, 0f, side * 22f), new Vector3(0.2f * h, 0.05f * h, 0.06f * h), Dark);
            }

            if (l.Smile)
            {
                // Cheek blush, drawn only on smiling figures.
                m.Ball(new Vector3(side * 0.26f * h, 0.33f * h, 0.33f * h), new Vector3(0.11f * h, 0.07f * h, 0.05f * h), new Color(1f, 0.55f, 0.55f));
            }
        }

        // Mouth: a smile curves up at the ends; a scowl is one straight line.
        m.Add(PrimitiveMesh.Cube, new Vector3(0f, 0.26f * h, 0.41f * h), new Vector3(0.13f * h, 0.035f * h, 0.04f * h), Dark);
        if (l.Smile)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                m.Add(PrimitiveMesh.Cube, new Vector3(side * 0.075f * h, 0.275f * h, 0.405f * h), new Vector3(0f, 0f, side * 35f), new Vector3(0.06f * h, 0.035f * h, 0.04f * h), Dark);
            }
        }

        // Headgear goes into the same builder as the head, so it turns with the head and needs no
        // node or renderer of its own.
        AddHeadgear(m, l, h);
        return m;
    }

    /// <summary>
    /// Adds the shapes of one kind of headgear, with every length multiplied by the head size h. A
    /// value without a case adds nothing.
    /// </summary>
    private static void AddHeadgear(ModelBuilder m, CharacterLook l, float h)
    {
        switch (l.Headgear)
        {
            case Headgear.Cap:
                m.Ball(new Vector3(0f, 0.66f * h, -0.02f * h), new Vector3(0.9f * h, 0.52f * h, 0.9f * h), l.Accent)
                    .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.64f * h, 0.34f * h), new Vector3(-8f, 0f, 0f), new Vector3(0.52f * h, 0.04f * h, 0.42f * h), Shade(l.Accent, 0.7f))
                    .Ball(new Vector3(0f, 0.92f * h, 0f), new Vector3(0.09f * h), l.Trim)
                    .Ball(new Vector3(0f, 0.74f * h, 0.37f * h), new Vector3(0.16f * h, 0.16f * h, 0.06f * h), l.Trim);
                break;
            case Headgear.Bandana:
                m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.68f * h, 0f), new Vector3(0.78f * h, 0.11f * h, 0.78f * h), l.Accent)
                    .Ball(new Vector3(0f, 0.68f * h, -0.4f * h), new Vector3(0.14f * h), l.Accent)
                    .Add(PrimitiveMesh.Cube, new Vector3(0.06f * h, 0.56f * h, -0.44f * h), new Vector3(10f, 0f, -15f), new Vector3(0.08f * h, 0.24f * h, 0.03f * h), l.Accent)
                    .Add(PrimitiveMesh.Cube, new Vector3(-0.06f * h, 0.56f * h, -0.44f * h), new Vector3(10f, 0f, 15f), new Vector3(0.08f * h, 0.24f * h, 0.03f * h), l.Accent);
                for (int i = 0; i < 3; i++)
                {
                    // For i = 0, 1, 2 the tufts stand at -0.16 h, 0 and 0.16 h and roll by 25, 0
                    // and -25 degrees, so they fan outwards.
                    float x = (i - 1) * 0.16f * h;
                    m.Add(PrimitiveMesh.Cone, new Vector3(x, 0.84f * h, -0.04f * h), new Vector3(-15f, 0f, -(i - 1) * 25f), new Vector3(0.16f * h, 0.22f * h, 0.16f * h), l.Trim);
                }

                break;
            // Both helmets share the dome and the rim; the inner test then adds either a crest or
            // horns with a centre spike.
            case Headgear.Helmet:
            case Headgear.HornedHelmet:
                m.Ball(new Vector3(0f, 0.68f * h, 0f), new Vector3(0.94f * h, 0.58f * h, 0.94f * h), l.Accent)
                    .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.6f * h, 0f), new Vector3(0.92f * h, 0.04f * h, 0.92f * h), l.Trim);
                if (l.Headgear == Headgear.Helmet)
                {
                    m.Add(PrimitiveMesh.Cube, new Vector3(0f, 0.95f * h, -0.02f * h), new Vector3(0.09f * h, 0.14f * h, 0.74f * h), l.Trim);
                }
                else
                {
                    var horn = new Color(0.95f, 0.9f, 0.76f);
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        m.Add(PrimitiveMesh.Cone, new Vector3(side * 0.44f * h, 0.86f * h, 0f), new Vector3(0f, 0f, -side * 38f), new Vector3(0.18f * h, 0.46f * h, 0.18f * h), horn)
                            .Add(PrimitiveMesh.Cylinder, new Vector3(side * 0.36f * h, 0.78f * h, 0f), new Vector3(0f, 0f, -side * 38f), new Vector3(0.2f * h, 0.06f * h, 0.2f * h), l.Trim);
                    }

                    m.Add(PrimitiveMesh.Cone, new Vector3(0f, 1f * h, 0.05f * h), new Vector3(0.14f * h, 0.2f * h, 0.14f * h), l.Trim);
                }

                break;
            case Headgear.Hood:
                // The hood is larger than the head but set back by 0.1 h. Its front ends near 0.38
                // h while the face reaches 0.43 h, so the face stays uncovered.
                m.Ball(new Vector3(0f, 0.53f * h, -0.1f * h), new Vector3(0.96f * h), l.Accent)
                    .Add(PrimitiveMesh.Cone, new Vector3(0f, 1f * h, -0.22f * h), new Vector3(-35f, 0f, 0f), new Vector3(0.26f * h, 0.34f * h, 0.26f * h), l.Accent)
                    .Ball(new Vector3(0f, 1.12f * h, -0.34f * h), new Vector3(0.12f * h), l.Trim);
                break;
        }
    }

    private static ModelBuilder Arm(string name, CharacterLook l)
    {
        // The square root makes arms thicken less than the torso: a bulk of 1.3 gives a factor of
        // about 1.14. Hand uses the same root, so hand and arm keep their proportion.
        float b = MathF.Sqrt(l.Bulk);
        // Shorts also decides the sleeves: with it the arm below the shoulder is bare skin,
        // otherwise a darker shirt colour.
        return new ModelBuilder(name)
            .Ball(new Vector3(0f, -0.04f, 0f), new Vector3(0.25f * b), l.Shirt)
            .Add(PrimitiveMesh.Capsule, new Vector3(0f, -0.25f, 0f), new Vector3(0.16f * b, 0.19f, 0.16f * b), l.Shorts ? l.Skin : Shade(l.Shirt, 0.85f));
    }

    private static ModelBuilder Hand(string name, CharacterLook l)
    {
        float b = MathF.Sqrt(l.Bulk);
        // Figures with shoulder pads get hands in the trim colour, as if gloved.
        var colour = l.ShoulderPads ? l.Trim : l.Skin;
        return new ModelBuilder(name).Ball(Vector3.Zero, new Vector3(0.21f * b), colour);
    }

    /// <summary>
    /// Legs take the full bulk, as does their spacing in Build (0.17 * b to each side), so a broad
    /// figure's legs do not run into each other.
    /// </summary>
    private static ModelBuilder Leg(string name, CharacterLook l)
    {
        float b = l.Bulk;
        var m = new ModelBuilder(name);
        if (l.Shorts)
        {
            m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(0.25f * b, 0.18f, 0.25f * b), l.Pants)
                .Add(PrimitiveMesh.Capsule, new Vector3(0f, -0.33f, 0f), new Vector3(0.18f * b, 0.24f, 0.18f * b), l.Skin);
        }
        else
        {
            m.Add(PrimitiveMesh.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.22f * b, 0.27f, 0.22f * b), l.Pants);
        }

        // The shoe is shifted forward by 0.06 to point along +z, the way the figure faces. Its
        // length and height ignore the bulk, so the sole stays at the same level in each style.
        return m.Ball(new Vector3(0f, -0.63f, 0.06f), new Vector3(0.27f * b, 0.17f, 0.38f), l.Shoes);
    }

    private static Color Shade(Color c, float f) => Palette.Shade(c, f);

    /// <summary>
    /// The model ids of one style. Arm, hand and leg are each drawn twice, left and right, so six
    /// models serve nine nodes.
    /// </summary>
    private readonly record struct PartModels(MeshId Hips, MeshId Torso, MeshId Head, MeshId Arm, MeshId Hand, MeshId Leg);
}
