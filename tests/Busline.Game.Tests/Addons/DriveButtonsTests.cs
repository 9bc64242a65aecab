using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Addons;

public class DriveButtonsTests
{
    [Fact]
    public void The_level_gathers_its_four_pedals_and_hide_show_restores_them_exactly()
    {
        using var game = new LevelGame();
        game.Start();
        Assert.Equal(4, DriveButtons.driveUIButtons.Count);
        var images = DriveButtons.driveUIButtons.Select(b => b.SceneObject.GetComponent<Image>()!).ToArray();
        var colours = images.Select(i => i.Color).ToArray();

        DriveButtons.hide();
        Assert.All(images, i => Assert.False(i.Enabled));
        DriveButtons.show();
        Assert.All(images, i => Assert.True(i.Enabled, $"{i.Name} not drawn"));
        Assert.All(images, i => Assert.True(i.RaycastTarget, $"{i.Name} not touchable"));
        Assert.Equal(colours, images.Select(i => i.Color).ToArray());

        DriveButtons.hideImage();
        DriveButtons.show();
        Assert.All(images, i => Assert.True(i.Enabled, $"{i.Name} not drawn"));
        Assert.All(images, i => Assert.False(i.RaycastTarget, $"{i.Name} still touchable"));
        Assert.All(images, i => Assert.Equal(Color.Clear, i.Color));
        Assert.Equal(Color.Clear, game.Find("GasBtn").FindChild("English")!.GetComponent<Label>()!.Color);
    }

    [Fact]
    public void CancelInputs_releases_a_held_accelerator_at_once()
    {
        using var game = new LevelGame();
        game.Start();
        var gas = game.Find("GasBtn").GetComponent<VehicleUIController>()!;
        gas.PointerDown();
        game.Frames(30);
        Assert.True(gas.Value > 0.5f);
        DriveButtons.CancelInputs();
        Assert.Equal(0f, gas.Value);
        Assert.False(gas.IsPressed);
    }

    [Fact]
    public void A_new_game_starts_with_no_buttons_of_the_last_one()
    {
        using (var game = new LevelGame()) game.Start();
        Assert.NotEmpty(DriveButtons.driveUIButtons);
        using var next = new LevelGame();
        next.Host.Start("MainMenu");
        Assert.Empty(DriveButtons.driveUIButtons);
    }
}
