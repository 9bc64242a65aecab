using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Game.Tests.Level;

/// <summary>The pieces of every kind of level's HUD side by side, none over another, at the narrowest and the widest window.</summary>
public class HudLayoutTests
{
    /// <summary>What a HUD piece is: a drawn plate or control straight under the HUD, the controls' groups or the level's canvas.</summary>
    static List<Graphic> Pieces(GameHost host)
    {
        var pieces = new List<Graphic>();
        var list = host.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var parent = g.SceneObject.Parent;
            if (g is not Image { Color.A: > 0 } || parent is null) continue;
            if (parent.Name is not ("Hud" or "MobileDriveControls" or "FlyingControls" or "LevelCanvas")) continue;
            // Full-screen shades and the map view cover the HUD on purpose.
            var r = g.ScreenRect;
            if (r.Width >= host.Ui.ScreenSize.X - 1 && r.Height >= host.Ui.ScreenSize.Y - 1) continue;
            pieces.Add(g);
        }
        return pieces;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    [Theory]
    [InlineData("Level1")]
    [InlineData("Career1")]
    [InlineData("Career5")]
    [InlineData("Fly1")]
    [InlineData("Parking1")]
    public void No_piece_of_the_HUD_covers_another(string scene)
    {
        using var game = new LevelGame();
        game.Start(scene);
        game.Seconds(4);
        foreach (var size in new[] { new Vector2(800, 600), new Vector2(1280, 720), new Vector2(2560, 1080) })
        {
            game.Host.Ui.ScreenSize = size;
            game.Host.Ui.Layout();
            var pieces = Pieces(game.Host);
            Assert.True(pieces.Count >= 5, $"{scene}: only {pieces.Count} HUD pieces found");
            for (var i = 0; i < pieces.Count; i++)
                for (var j = i + 1; j < pieces.Count; j++)
                    Assert.False(Overlap(pieces[i].ScreenRect, pieces[j].ScreenRect),
                        $"{scene} at {size.X}x{size.Y}: {pieces[i].SceneObject.Name} {pieces[i].ScreenRect} and {pieces[j].SceneObject.Name} {pieces[j].ScreenRect} overlap");
            Assert.Equal(0, game.Host.Ui.ClippedWidgets());
        }
    }
}
