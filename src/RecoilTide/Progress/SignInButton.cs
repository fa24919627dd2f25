using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.UI;

namespace RecoilTide.Progress;

/// <summary>
/// The main screen's sign-in button: signed out it opens the services' sign-in, signed in it signs out.
/// Its label and the line naming the player follow the signed-in state within a frame; they are
/// rewritten only when that state changes.
/// </summary>
public sealed class SignInButton : Component
{
    internal IGameServicesClient? client;

    /// <summary>Every sign-in the button starts completes here.</summary>
    internal Action<bool>? signInCompleted;

    internal TextLabel? label;

    /// <summary>"Signed in as …" while signed in, empty otherwise.</summary>
    internal TextLabel? playerLine;

    private string? shownUser;

    /// <summary>The button's click.</summary>
    public void Pressed()
    {
        if (client is null)
        {
            return;
        }

        if (client.IsSignedIn)
        {
            client.SignOut();
        }
        else
        {
            client.SignIn(silent: false, signInCompleted ?? Ignore);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // one reference comparison a frame: the user's name string changes only with the sign-in
        string user = client is { IsSignedIn: true } c ? c.UserName : "";
        if (!ReferenceEquals(user, shownUser))
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        string user = client is { IsSignedIn: true } c ? c.UserName : "";
        shownUser = user;
        if (label is not null)
        {
            label.Text = user.Length > 0 ? "Sign out" : "Sign in";
        }

        if (playerLine is not null)
        {
            playerLine.Text = user.Length > 0 ? "Signed in as " + user : "Sign in to keep achievements and scores";
        }
    }

    private static void Ignore(bool success)
    {
    }
}
