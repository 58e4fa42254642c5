/*
 * Checks that a renderer tied to another through VisibleWith shows only while both are enabled,
 * and that copying a template ties the copied pair to each other.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;

namespace OrbitArena.Engine.Tests.Rendering;

public class RendererVisibilityTests
{
    [Fact]
    public void A_renderer_that_follows_another_is_drawn_only_while_that_one_is_switched_on_also_in_a_copy()
    {
        var engine = new EngineLoop();
        var template = engine.CreateTemplate("Figure");
        var main = template.AddComponent<MeshRenderer>();
        var arm = engine.CreateTemplate("Arm", template.Transform).AddComponent<MeshRenderer>();
        arm.VisibleWith = main;

        var copy = engine.Instantiate(template);
        var copyMain = copy.GetComponent<MeshRenderer>()!;
        var copyArm = copy.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        // A link still pointing at the template's renderer would leave the arm visible when the
        // copied body is switched off.
        Assert.Same(copyMain, copyArm.VisibleWith);
        Assert.True(copyArm.IsVisible);

        copyMain.Enabled = false;
        Assert.False(copyArm.IsVisible);
        Assert.False(copyMain.IsVisible);

        // The tie runs one way: hiding the arm leaves the body visible.
        copyMain.Enabled = true;
        copyArm.Enabled = false;
        Assert.False(copyArm.IsVisible);
        Assert.True(copyMain.IsVisible);
    }
}
