using Busline.Engine.Devices;

namespace Busline.Desktop.Tests;

public class RenderSizeTests
{
    [Theory]
    [InlineData(1280, 720, null, null, 1f, 1280, 720)]
    [InlineData(1280, 720, null, null, 0.5f, 640, 360)]
    [InlineData(1280, 720, 1024, 576, 1f, 1024, 576)]
    [InlineData(1280, 720, 1024, 576, 0.75f, 768, 432)]
    // A chosen size larger than the window, or of another shape, still fills the window's shape.
    [InlineData(1280, 720, 1920, 1080, 1f, 1280, 720)]
    [InlineData(1280, 720, 1000, 1000, 1f, 1000, 562)]
    public void The_scene_renders_at_the_chosen_resolution_fitted_to_the_window_times_the_quality_scale(
        int windowW, int windowH, int? chosenW, int? chosenH, float scale, int w, int h)
    {
        Resolution? chosen = chosenW is { } cw ? new Resolution(cw, chosenH!.Value) : null;
        Assert.Equal((w, h), WindowRunner.RenderSize(windowW, windowH, chosen, scale));
    }
}
