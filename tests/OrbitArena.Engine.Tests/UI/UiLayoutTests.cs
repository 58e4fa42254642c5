/*
 * Checks the path from anchored rects to what reaches the screen: scale, parent rects, rotation,
 * draw order, raycasts and the graphic that covers the scene. The tests add elements to a
 * UiFixture canvas and compare screen-space results with values worked out from a 1280 x 720
 * reference, with y upwards. Rects and scale are read straight after a change, while tests of the
 * draw list, focus and reach run a frame first so that the lists are rebuilt. Graphic supplies
 * small images for the tests that need something drawn.
 */
using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Columns are window width and height, element, then the expected x, y, width and height. For
    /// the corner at 2560 x 1080 the scale is 1080 / 720 = 1.5, so x = 2560 - (20 + 100) * 1.5 =
    /// 2380 and y = 1080 - (20 + 50) * 1.5 = 975.
    /// </summary>
    public static TheoryData<float, float, string, float, float, float, float> Layouts => new()
    {
        // Reference size: reference pixels are screen pixels.
        { 1280, 720, "corner", 1160, 650, 100, 50 },
        { 1280, 720, "centre", 540, 310, 200, 100 },
        { 1280, 720, "stretch", 10, 10, 1260, 700 },
        { 1280, 720, "child", 30, 160, 50, 50 },

        // Same aspect, scale 1.25.
        { 1600, 900, "corner", 1450, 812.5f, 125, 62.5f },
        { 1600, 900, "centre", 675, 387.5f, 250, 125 },
        { 1600, 900, "stretch", 12.5f, 12.5f, 1575, 875 },
        { 1600, 900, "child", 37.5f, 200, 62.5f, 62.5f },

        // Wide window: scaled by height (1.5); corner elements move out with the sides.
        { 2560, 1080, "corner", 2380, 975, 150, 75 },
        { 2560, 1080, "centre", 1130, 465, 300, 150 },
        { 2560, 1080, "stretch", 15, 15, 2530, 1050 },
        { 2560, 1080, "child", 45, 240, 75, 75 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Elements_lay_out_by_anchors_against_the_scaled_reference_resolution(
        float width, float height, string element, float x, float y, float w, float h)
    {
        var ui = new UiFixture(width, height);
        // Place uses the anchor as the pivot too: the offset of -20, -20 runs from the screen's
        // top-right corner to the element's own top-right corner.
        var corner = ui.Element("corner", Anchors.TopRight, new Vector2(-20, -20), new Vector2(100, 50));
        var centre = ui.Element("centre", Anchors.Center, Vector2.Zero, new Vector2(200, 100));
        var stretch = ui.Element("stretch", Anchors.Center, Vector2.Zero, Vector2.Zero).Stretch(10);
        var panel = ui.Element("panel", Anchors.BottomLeft, new Vector2(20, 20), new Vector2(400, 200));
        // Measured from the panel's top-left corner at (20, 220): the top edge is 220 - 10 = 210,
        // so the bottom edge is at 160 in reference pixels.
        var child = ui.Element("child", Anchors.TopLeft, new Vector2(10, -10), new Vector2(50, 50), panel.SceneObject);

        var rect = element switch
        {
            "corner" => corner,
            "centre" => centre,
            "stretch" => stretch,
            _ => child,
        };
        AssertRect(new UiRect(x, y, w, h), rect.ScreenRect);
    }

    // A window narrower than tall would cut a centred panel off at both sides if the height alone set the scale: a
    // floor on the visible width shrinks it there, and only there.
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 1f)]
    [InlineData(1600, 900, 1f, 0f, 1.25f)]
    [InlineData(2560, 1080, 1f, 0f, 1.5f)]
    [InlineData(2560, 1080, 0f, 0f, 2f)]
    [InlineData(2560, 1080, 0.5f, 0f, 1.7320508f)]
    [InlineData(1024, 768, 1f, 0f, 1.0666667f)]
    [InlineData(720, 1280, 1f, 0f, 1.7777778f)]
    [InlineData(720, 1280, 1f, 640f, 1.125f)]
    [InlineData(320, 640, 1f, 640f, 0.5f)]
    [InlineData(1280, 720, 1f, 640f, 1f)]
    [InlineData(1024, 768, 1f, 640f, 1.0666667f)]
    public void Scale_blends_the_width_and_height_ratios_above_a_floor_on_the_visible_width(float width, float height, float match, float minWidth, float scale)
    {
        // The blend is geometric: at 2560 x 1080 the ratios are 2 and 1.5, and a match of 0.5
        // gives the square root of 2 * 1.5, about 1.732. The floor caps the scale at width /
        // minWidth: 720 / 640 = 1.125 replaces 1.778, while 1024 / 640 = 1.6 leaves 1.067 alone.
        var ui = new UiFixture(width, height);
        var panel = ui.Element("panel", Anchors.Center, Vector2.Zero, new Vector2(600, 200));
        ui.Ui.MatchWidthOrHeight = match;
        ui.Ui.MinVisibleWidth = minWidth;
        Assert.Equal(scale, ui.Ui.Scale, 5);
        // The 600-wide panel is narrower than the 640 floor, so it has to fit. At 720 x 1280 it is
        // 675 pixels wide, where the uncapped scale would make it about 1067.
        if (minWidth > 0f)
        {
            Assert.InRange(panel.ScreenRect.X, 0f, width);
            Assert.InRange(panel.ScreenRect.X + panel.ScreenRect.Width, 0f, width);
        }
    }

    [Fact]
    public void Setting_the_screen_position_places_the_pivot_there_under_any_parent()
    {
        var ui = new UiFixture(1600, 900);
        var panel = ui.Element("panel", Anchors.TopRight, new Vector2(-50, -30), new Vector2(300, 200));
        var bar = ui.Element("bar", Anchors.BottomLeft, Vector2.Zero, new Vector2(80, 10), panel.SceneObject);

        // The setter has to undo both the scale and the parent's place. The panel's bottom-left
        // corner is at (1162.5, 612.5), so the bar ends up (300 - 1162.5) / 1.25 = -690 units
        // across and -330 units up from it.
        bar.ScreenPosition = new Vector2(300, 200);

        Assert.Equal(300f, bar.ScreenPosition.X, 3);
        Assert.Equal(200f, bar.ScreenPosition.Y, 3);
        Assert.Equal(300f, bar.ScreenRect.X, 3); // the pivot is its bottom-left corner
    }

    [Fact]
    public void The_parent_rect_follows_moves_and_rects_that_come_and_go()
    {
        var ui = new UiFixture();
        var panel = ui.Element("panel", Anchors.TopRight, new Vector2(-50, -30), new Vector2(300, 200));
        var other = ui.Element("other", Anchors.BottomLeft, new Vector2(40, 20), new Vector2(100, 100));
        var bar = ui.Element("bar", Anchors.BottomLeft, Vector2.Zero, new Vector2(80, 10), panel.SceneObject);
        Assert.Same(panel, bar.ParentRect);
        Assert.Equal(1280f - 50f - 300f, bar.ScreenRect.X, 3);

        // Without keeping the world pose the bar keeps its zero offset, so it jumps to the left
        // edge of the new parent at 40.
        bar.Transform.SetParent(other.Transform, keepWorldPose: false);
        Assert.Same(other, bar.ParentRect);
        Assert.Equal(40f, bar.ScreenRect.X, 3);

        // A plain object in between: the bar is laid out on the whole screen until that object gets a rect of its own.
        var holder = ui.Engine.CreateObject("holder", other.Transform);
        // The lookup stops at the direct parent: a rect further up, here on "other", is not used
        // in its place.
        bar.Transform.SetParent(holder.Transform, keepWorldPose: false);
        Assert.Null(bar.ParentRect);
        Assert.Equal(0f, bar.ScreenRect.X, 3);
        var own = holder.AddComponent<RectTransform>().Place(Anchors.BottomLeft, new Vector2(7, 0), new Vector2(10, 10));
        Assert.Same(own, bar.ParentRect);
        // The bar still hangs under the holder here, so this checks that the destroyed rect does
        // not linger as its parent rect.
        ui.Engine.DestroyImmediate(holder);
        Assert.Null(bar.ParentRect);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)] // target ahead: the graphic's down side shows up
    [InlineData(90f, 1f, 0f)] // target to the right: it shows right
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    public void A_mirroring_rotation_turns_the_drawn_element_clockwise(float bearing, float dx, float dy)
    {
        var ui = new UiFixture();
        var pointer = ui.Element("pointer", Anchors.Center, Vector2.Zero, new Vector2(40, 40));
        // The half turn around Y flips x after the turn around Z. For a bearing of 90 the Z turn
        // is 270 degrees, which takes the down side to the left, and the flip then puts it on the
        // right.
        pointer.LocalRotation = Mathx.Euler(0f, 180f, 180f + bearing);

        // The bottom middle of the rect, seen from the centre.
        var direction = pointer.NormalizedToScreen(new Vector2(0.5f, 0f)) - pointer.NormalizedToScreen(Anchors.Center);

        // Half of the 40-pixel height separates the centre from the bottom middle, hence 20.
        Assert.Equal(dx * 20f, direction.X, 3);
        Assert.Equal(dy * 20f, direction.Y, 3);
        Assert.True(pointer.IsMirrored);
    }

    [Fact]
    public void Children_turn_with_their_parent()
    {
        var ui = new UiFixture();
        var panel = ui.Element("panel", Anchors.Center, Vector2.Zero, new Vector2(200, 200));
        var dot = ui.Element("dot", Anchors.Right, Vector2.Zero, new Vector2(10, 10), panel.SceneObject);
        panel.LocalRotation = Mathx.AngleAxis(90f, Vector3.UnitZ);

        // The parent's right edge turned a quarter counter-clockwise is its top.
        Assert.Equal(640f, dot.ScreenPosition.X, 3);
        // The panel's right middle is 100 pixels from its centre at (640, 360), so the quarter
        // turn takes it from (740, 360) to (640, 460).
        Assert.Equal(460f, dot.ScreenPosition.Y, 3);
        Assert.Equal(90f, dot.ScreenRotationDegrees, 3);
        Assert.False(dot.IsMirrored);
        // The dot's pivot is its right middle, so after the turn its body hangs below the pivot,
        // from y 450 to 460. The second point is where the pivot would be without the turn.
        Assert.True(dot.ContainsScreenPoint(new Vector2(640, 455)));
        Assert.False(dot.ContainsScreenPoint(new Vector2(740, 360)));
    }

    [Fact]
    public void The_draw_list_follows_the_hierarchy_and_the_canvas_order()
    {
        var ui = new UiFixture();
        var overlayObject = ui.Engine.CreateObject("Overlay");
        // The overlay's graphic is created before the others, so its last place in the list comes
        // from the sort order and not from creation order.
        overlayObject.AddComponent<Canvas>().SortOrder = 10;
        Graphic(ui, "fader", overlayObject);

        var panel = Graphic(ui, "panel", ui.CanvasObject);
        Graphic(ui, "title", panel.SceneObject);
        // An inactive object and a disabled component are separate ways to leave the list, so both
        // are tried.
        Graphic(ui, "hidden", panel.SceneObject).SceneObject.SetActive(false);
        Graphic(ui, "off", panel.SceneObject).Enabled = false;
        Graphic(ui, "footer", ui.CanvasObject);

        ui.Host.RunFrames(1);

        Assert.Equal(["panel", "title", "footer", "fader"], ui.Ui.DrawList.Select(g => g.Name));
    }

    [Fact]
    public void The_lists_follow_each_kind_of_change_to_the_tree()
    {
        var ui = new UiFixture();
        var panel = Graphic(ui, "panel", ui.CanvasObject);
        var title = Graphic(ui, "title", panel.SceneObject);
        var footer = Graphic(ui, "footer", ui.CanvasObject);
        ui.Host.RunFrames(1);
        // Reads the list anew on each call, so a comparison sees the state after the latest frame.
        string[] Drawn() => [.. ui.Ui.DrawList.Select(g => g.Name)];
        Assert.Equal(["panel", "title", "footer"], Drawn());

        // Nothing changed: the same list.
        ui.Host.RunFrames(2);
        Assert.Equal(["panel", "title", "footer"], Drawn());

        // The cases build on each other and their order matters. Title is moved under footer, so
        // destroying footer later removes title as well, and badge exists from "added" onwards.
        var cases = new (string Change, Action Act, string[] Expected)[]
        {
            ("hidden", () => title.SceneObject.SetActive(false), ["panel", "footer"]),
            ("shown", () => title.SceneObject.SetActive(true), ["panel", "title", "footer"]),
            ("switched off", () => footer.Enabled = false, ["panel", "title"]),
            ("switched on", () => footer.Enabled = true, ["panel", "title", "footer"]),
            ("added", () => Graphic(ui, "badge", panel.SceneObject), ["panel", "title", "badge", "footer"]),
            ("moved to another parent", () => title.Transform.SetParent(footer.Transform), ["panel", "badge", "footer", "title"]),
            ("moved to the end", () => { panel.Transform.SetParent(null); panel.Transform.SetParent(ui.CanvasObject.Transform); }, ["footer", "title", "panel", "badge"]),
            ("destroyed", () => ui.Engine.Destroy(footer.SceneObject), ["panel", "badge"]),
        };
        foreach (var (change, act, expected) in cases)
        {
            // Two frames: a destroyed object goes at the end of the frame, after the frame's list was drawn.
            act();
            ui.Host.RunFrames(2);
            Assert.True(expected.SequenceEqual(Drawn()), $"{change}: {string.Join(",", Drawn())}");
        }

        // A raycast target and a canvas order count as changes too.
        var badge = ui.Ui.DrawList[^1];
        // An image does not take rays until RaycastTarget is set, so the ray passes through every
        // graphic stacked at the centre.
        Assert.Null(ui.Ui.Raycast(badge.RectTransform!.ScreenRect.Center));
        badge.RaycastTarget = true;
        ui.Host.RunFrames(1);
        Assert.Same(badge, ui.Ui.Raycast(badge.RectTransform.ScreenRect.Center));

        // With no order set, the newer canvas draws after the first one; -1 then moves it below.
        var overlay = ui.Engine.CreateObject("Overlay").AddComponent<Canvas>();
        Graphic(ui, "fader", overlay.SceneObject);
        ui.Host.RunFrames(1);
        Assert.Equal(["panel", "badge", "fader"], Drawn());
        overlay.SortOrder = -1;
        ui.Host.RunFrames(1);
        Assert.Equal(["fader", "panel", "badge"], Drawn());

        // So do a button's state and a panel growing over the whole screen, which puts what lies below out of reach.
        var go = ui.Button("go", new Vector2(300, 0), new Vector2(50, 50), []);
        ui.Host.RunFrames(1);
        // "go" is the only button on the screen, so the focus falls to it and has nowhere else to
        // go once it is disabled.
        Assert.Same(go, ui.Ui.FocusedButton);
        go.Interactable = false;
        ui.Host.RunFrames(1);
        Assert.Null(ui.Ui.FocusedButton);
        go.Interactable = true;
        var cover = Graphic(ui, "cover", ui.CanvasObject);
        cover.RaycastTarget = true;
        ui.Host.RunFrames(1);
        // The cover is drawn above the button but is still 10 x 10 at the centre, while the button
        // lies 300 to the right, so they do not overlap yet.
        Assert.True(ui.Ui.CanReach(go));
        cover.RectTransform!.Place(Anchors.Center, Vector2.Zero, new Vector2(4000, 4000));
        ui.Host.RunFrames(1);
        Assert.False(ui.Ui.CanReach(go));
        Assert.Same(cover, ui.Ui.TopPanel);
    }

    // What hides the scene must hide every pixel of it: a plain, opaque, upright rectangle over the whole screen.
    [Fact]
    public void Only_an_opaque_upright_plain_rectangle_over_the_whole_screen_covers_it()
    {
        // Each change is applied to a cover that otherwise qualifies, so a failing case isolates
        // one condition. Stretch takes an inset: 1 leaves a one-pixel gap at each edge and -40
        // reaches past the screen.
        var cases = new (string Name, Action<Image> Change, bool Covers)[]
        {
            ("opaque", _ => { }, true),
            ("all but opaque", g => g.Color = new Color(1f, 1f, 1f, 0.99f), false),
            ("rounded", g => g.Shape = ImageShape.RoundedRect, false),
            ("a pixel short", g => g.RectTransform!.Stretch(1f), false),
            ("larger than the screen", g => g.RectTransform!.Stretch(-40f), true),
            ("turned", g => g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f), false),
            ("a button's graphic", g => g.SceneObject.AddComponent<Button>(), false),
            ("switched off", g => g.Enabled = false, false),
        };
        foreach (var (name, change, covers) in cases)
        {
            var ui = new UiFixture();
            // A second full-screen image lies below, so a rejected cover must give way to this one
            // rather than to null.
            var under = Graphic(ui, "under", ui.CanvasObject);
            under.RectTransform!.Stretch();
            var cover = Graphic(ui, "cover", ui.CanvasObject);
            cover.RectTransform!.Stretch();
            Graphic(ui, "card", cover.SceneObject).Color = new Color(1f, 1f, 1f, 0.5f);
            change(cover);
            ui.Host.RunFrames(1);

            // Small or translucent elements drawn over it leave it the cover; the one drawn last wins.
            Assert.True((covers ? cover : under) == ui.Ui.ScreenCover(), name);
        }

        // A colour faded after the last layout pass counts at once.
        var fading = new UiFixture();
        var panel = Graphic(fading, "panel", fading.CanvasObject);
        panel.RectTransform!.Stretch();
        fading.Host.RunFrames(1);
        Assert.Same(panel, fading.Ui.ScreenCover());
        // No frame runs before the next check, so ScreenCover must look at the current colour and
        // not at one stored with the list.
        panel.Color = new Color(0f, 0f, 0f, 0.5f);
        Assert.Null(fading.Ui.ScreenCover());
    }

    private static Image Graphic(UiFixture ui, string name, Scenes.SceneObject parent)
    {
        // The object's name becomes the graphic's name in the draw list. The graphics share one
        // spot at the centre unless a test places them elsewhere.
        var rect = ui.Element(name, Anchors.Center, Vector2.Zero, new Vector2(10, 10), parent);
        return rect.SceneObject.AddComponent<Image>();
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        // Compared to three decimals, since scaling leaves float rounding in the results.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
