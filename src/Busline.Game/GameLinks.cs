namespace Busline.Game;

/// <summary>The web pages the game opens in the system browser.</summary>
public static class GameLinks
{
    public const string PrivacyPolicy = "https://busline.example/privacy";
}
