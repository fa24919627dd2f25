using RecoilTide.Platform;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// Turns the window's focus changes and its closing into the engine's application pause and quit:
/// losing focus pauses (true), regaining it resumes (false), each once per change; quit is raised
/// once, and after it nothing more.
/// </summary>
internal sealed class ApplicationEvents(Engine engine)
{
    private bool focused = true;

    public bool QuitRaised { get; private set; }

    public bool Focused => focused;

    /// <summary>Called with each pause or resume raised (a recording notes it).</summary>
    public Action<bool>? Raised { get; set; }

    /// <summary>While a replay plays, the window's focus is not the game's: the recorded pauses are.</summary>
    public bool FocusIgnored { get; set; }

    public void SetFocus(bool hasFocus)
    {
        if (focused == hasFocus || QuitRaised || FocusIgnored)
        {
            return;
        }

        focused = hasFocus;
        engine.RaiseApplicationPause(!hasFocus);
        Raised?.Invoke(!hasFocus);
    }

    public void Quit()
    {
        if (QuitRaised)
        {
            return;
        }

        QuitRaised = true;
        engine.RaiseApplicationQuit();
    }
}
