using System.Globalization;
using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>The "3, 2, 1" before a start: the label shows the rounded seconds left and goes away under one second.</summary>
public sealed class StartGame : Component
{
    public float timeLeft = 3f;
    public Label? startText;

    protected override void Start() => Prepare();

    /// <summary>Makes the texts of the whole count now, at the level's start, so that no frame of the count makes one.</summary>
    public void Prepare()
    {
        var last = Math.Min(shown.Length - 1, (int)MathF.Ceiling(Math.Max(timeLeft, 0)));
        for (var i = 0; i <= last; i++) shown[i] ??= i.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        timeLeft -= Time.DeltaTime;
        if (startText is null) return;
        startText.Text = Shown(timeLeft);
        if (timeLeft < 1) startText.Enabled = false;
    }

    // The few texts a count shows, made once each: a new string every frame of the count would be garbage.
    readonly string?[] shown = new string?[16];

    public string Shown(float seconds)
    {
        // Below zero the format writes "-0" as well as "0": only the counts from zero up share a text.
        var whole = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        if (!(seconds >= 0 && whole < shown.Length)) return Rounded(seconds);
        return shown[(int)whole] ??= Rounded(seconds);
    }

    /// <summary>The whole number nearest to the seconds, halves away from zero, as the "0" format writes it.</summary>
    public static string Rounded(float seconds) => seconds.ToString("0", CultureInfo.InvariantCulture);
}
