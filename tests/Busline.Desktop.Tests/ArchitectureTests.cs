using Busline.Engine;

namespace Busline.Desktop.Tests;

public class ArchitectureTests
{
    [Theory]
    [InlineData(typeof(GameHost))]
    [InlineData(typeof(Busline.Game.Content.GameCatalogue))]
    public void Engine_and_game_stay_headless(Type inAssembly)
    {
        // Only the desktop project may talk to the window library; the rest must run in tests and headless.
        var references = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(references, n => n != null && n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Engine_never_references_the_game()
    {
        var references = typeof(GameHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Busline.Game", references);
    }
}
