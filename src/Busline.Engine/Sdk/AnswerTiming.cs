namespace Busline.Engine.Sdk;

/// <summary>When our ads and consent services hand their answers (load results, ad events, consent steps) to the game.</summary>
public enum AnswerTiming
{
    /// <summary>
    /// At the start of the frame, before the main-thread queue runs: ad answers on the callback thread (waited for when
    /// <see cref="AdsServiceSettings.WaitForCallbacks"/> is set), consent answers on the main thread.
    /// </summary>
    FrameStart,

    /// <summary>
    /// As a phone's services give them: on the callback thread, consent answers too, in the middle of a frame after the
    /// main-thread queue has run (inside the first physics step, at the frame's end, or a frame later, drawn from the
    /// seed), and the consent service fails without the internet. The frame waits for the answers to return, so a run
    /// is the same every time.
    /// </summary>
    MidFrame,

    /// <summary>
    /// As <see cref="MidFrame"/>, but the answers wait until <see cref="LocalAdsService.ReleaseAnswers"/> hands them
    /// over, wherever the caller stands in the frame: for tests that place an answer exactly.
    /// </summary>
    Held,
}
