using Orvandel.Engine.Timing;

namespace Orvandel.Platform;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>What the game-store platform's sign-in answers: signed in, or a failure with its code and message.</summary>
public interface ISignInListener
{
    void OnSignedIn(string userId);
    void OnFailure(int code, string message);
}

/// <summary>What the game does with a failed sign-in.</summary>
public static class SignInFailure
{
    /// <summary>The platform ends the game for these two codes; any other failure only shows its message.</summary>
    public static bool EndsGame(int code) => code is 2005 or 2003;
}

/// <summary>The game-store platform's login and play-time service. Its answer arrives on the game thread.</summary>
public interface ISignIn
{
    void Login(string platformGameId, ScreenOrientation orientation, ISignInListener listener);
}

/// <summary>
/// The sign-in of this build: there is no store platform on a desktop, so it signs the player in as the local
/// player after a short wait, or answers with the failure it was told to give.
/// </summary>
public sealed class LocalSignIn(Scheduler scheduler, float wait = LocalSignIn.DefaultWait) : ISignIn
{
    public const float DefaultWait = 0.5f;
    public const string LocalUser = "local";

    /// <summary>A failure to answer with instead of signing in, for trying the failure path.</summary>
    public (int code, string message)? failWith;
    public string? gameId { get; private set; }
    public int logins { get; private set; }

    public void Login(string platformGameId, ScreenOrientation orientation, ISignInListener listener)
    {
        gameId = platformGameId;
        logins++;
        scheduler.Delay(this, wait, () =>
        {
            if (failWith is { } f) listener.OnFailure(f.code, f.message);
            else listener.OnSignedIn(LocalUser);
        });
    }
}
