/*
 * Checks how a slider keeps its value in range and turns it into a fill rectangle. The tests get
 * their slider from NewSlider, a 200 x 40 bar centred on the fixture's screen, so the expected
 * rectangles follow from that size, the window scale and the value's share of the range.
 */
using System.Numerics;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.4f, 0.4f)]
    [InlineData(0f, 1f, 1.5f, 1f, 1f)]
    [InlineData(0f, 1f, -2f, 0f, 0f)]
    [InlineData(0f, 100f, 55f, 55f, 0.55f)]
    [InlineData(10f, 20f, 0f, 10f, 0f)]
    [InlineData(5f, 5f, 9f, 5f, 0f)] // an empty range shows nothing filled
    [InlineData(1f, 0f, 0.25f, 0.25f, 0.75f)] // a reversed range
    public void The_value_stays_in_the_range(float min, float max, float set, float value, float normalized)
    {
        // The value is set last, so it is clamped against the final range. With 10 to 20, setting
        // 0 gives 10 and a share of 0; with the reversed 1 to 0, 0.25 gives (0.25 - 1) / (0 - 1) =
        // 0.75.
        var slider = NewSlider(new UiFixture());
        slider.Min = min;
        slider.Max = max;
        slider.Value = set;
        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(normalized, slider.NormalizedValue, 5);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_whole_numbers_round_it()
    {
        var slider = NewSlider(new UiFixture());
        slider.Max = 10f;
        slider.Value = 8.6f;
        slider.Max = 5f;
        Assert.Equal(5f, slider.Value);
        slider.Value = 2.4f;
        // Switching rounding on changes the stored 2.4 to 2 at once, without a new assignment.
        slider.WholeNumbers = true;
        Assert.Equal(2f, slider.Value);
        // NaN is ignored and the previous value stays.
        slider.Value = float.NaN;
        Assert.Equal(2f, slider.Value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 540f, 340f, 50f, 40f)]
    [InlineData(SliderDirection.RightToLeft, 690f, 340f, 50f, 40f)]
    [InlineData(SliderDirection.BottomToTop, 540f, 340f, 200f, 10f)]
    [InlineData(SliderDirection.TopToBottom, 540f, 370f, 200f, 10f)]
    public void The_fill_covers_the_value_share_from_its_start_side(SliderDirection direction, float x, float y, float w, float h)
    {
        // The bar spans 540 to 740 and 340 to 380 with y upwards. A quarter filled from the right
        // therefore starts at 740 - 50 = 690, and from the top at 380 - 10 = 370.
        var slider = NewSlider(new UiFixture());
        slider.Direction = direction;
        slider.Value = 0.25f;
        Assert.Equal(new UiRect(x, y, w, h), slider.FillRect);
    }

    [Fact]
    public void The_fill_corners_scale_with_the_window()
    {
        var ui = new UiFixture(2560, 1080);
        var slider = NewSlider(ui);
        slider.Value = 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        slider.GetFillScreenCorners(corners);
        // At scale 1.5 the bar is 300 x 60 around (1280, 540). Half filled, it runs from (1130,
        // 510) to (1280, 570), which are corners 0 and 2, opposite each other.
        Assert.Equal(new Vector2(1130f, 510f), corners[0]);
        Assert.Equal(new Vector2(1280f, 570f), corners[2]);
    }

    private static Slider NewSlider(UiFixture ui)
    {
        var rect = ui.Element("bar", Anchors.Center, Vector2.Zero, new Vector2(200f, 40f));
        return rect.SceneObject.AddComponent<Slider>();
    }
}
