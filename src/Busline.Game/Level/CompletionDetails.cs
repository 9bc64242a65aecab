using System.Globalization;
using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Game.Addons;

namespace Busline.Game.Level;

/// <summary>
/// The completion panel's account of the run: the level's time, the passengers carried, the hits, the score added and
/// the player's best time for the level, kept in the store in hundredths of a second under <see cref="StoredKeys.BestTimePrefix"/> + the level's
/// scene name. A faster run than the stored one (or the first finish) is stored and marked as a new best.
/// </summary>
public sealed class CompletionDetails : Component
{
    /// <summary>What a finished level adds to "Score".</summary>
    public const int CompletionPoints = 500;

    public InGameManagerScript? Level;
    public Label? Details;
    public SceneObject? NewBest;
    bool written;

    /// <summary>The run's time in hundredths of a second, once the panel has been filled.</summary>
    public int TimeHundredths { get; private set; }

    public bool IsNewBest { get; private set; }

    // Filled once in the panel's first frame, after the level's update has added the score.
    protected override void Update()
    {
        if (written || Level is not { } level) return;
        written = true;
        TimeHundredths = Math.Max(0, (int)MathF.Round(level.LevelTime * 100));
        var key = level.BestTimeKey;
        var best = StoredSettings.GetInt(key);
        IsNewBest = best <= 0 || TimeHundredths < best;
        if (IsNewBest)
        {
            StoredSettings.SetInt(key, TimeHundredths);
            best = TimeHundredths;
        }
        NewBest?.SetActive(IsNewBest);
        if (Details == null) return;

        var bus = level.gamescript;
        var passengers = bus?.PassengersCarried ?? 0;
        var hits = (bus?.TrafficHits ?? 0) + (level.bus?.GetComponent<ParkingMode>()?.PropsTouched ?? 0);
        var added = level.Score_Pionts ? CompletionPoints : 0;
        // Written into the stack and into a string the label made at the level's start (ReserveText).
        Span<char> text = stackalloc char[256];
        Details.SetText(text[..WriteText(text, TimeHundredths, best, passengers, hits, added)]);
    }

    /// <summary>
    /// Has the label make the strings the panel's text may need while the level builds: the text is written at the
    /// level's end, which must not allocate. Its length varies only with the figures' digits.
    /// </summary>
    public void ReserveText()
    {
        if (Details == null) return;
        Span<char> text = stackalloc char[256];
        var shortest = WriteText(text, 0, 0, 0, 0, 0);
        // Four-digit passengers and hits, "+500", three-digit minutes on both clocks.
        Details.ReserveLengths(shortest, shortest + 3 + 3 + 2 + 2);
    }

    static int WriteText(Span<char> text, int hundredths, int best, int passengers, int hits, int added)
    {
        // No boxed figures, no parts.
        var inv = CultureInfo.InvariantCulture;
        Span<char> timeChars = stackalloc char[24], bestChars = stackalloc char[24];
        ReadOnlySpan<char> time = timeChars[..WriteClock(timeChars, hundredths)], bestTime = bestChars[..WriteClock(bestChars, best)];
        int length;
        if (StoredSettings.GetInt(StoredKeys.Language) == 1)
            text.TryWrite(inv, $"用时  {time}\n最佳  {bestTime}\n乘客  {passengers}     碰撞  {hits}\n得分  +{added}", out length);
        else
            text.TryWrite(inv, $"Time  {time}\nBest time  {bestTime}\nPassengers  {passengers}     Hits  {hits}\nScore  +{added}", out length);
        return length;
    }

    static int WriteClock(Span<char> into, int hundredths)
    {
        into.TryWrite(CultureInfo.InvariantCulture, $"{hundredths / 6000:00}:{hundredths / 100 % 60:00}.{hundredths % 100:00}", out var length);
        return length;
    }

    /// <summary>Minutes, seconds and hundredths, as the level's timer shows them.</summary>
    public static string Clock(int hundredths)
    {
        Span<char> chars = stackalloc char[24];
        return new string(chars[..WriteClock(chars, hundredths)]);
    }
}
