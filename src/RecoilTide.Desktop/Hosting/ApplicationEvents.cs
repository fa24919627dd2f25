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

    public void SetFocus(bool hasFocus)
    {
        if (focused == hasFocus || QuitRaised)
        {
            return;
        }

        focused = hasFocus;
        engine.RaiseApplicationPause(!hasFocus);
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
