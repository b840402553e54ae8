namespace Orvandel.Engine.Platform;

/// <summary>The program itself, as far as the game may ask of it: ending it.</summary>
public interface IAppLifetime
{
    /// <summary>Asks the program to end; the host closes at the end of the current frame.</summary>
    void Quit();
}

/// <summary>A program that only remembers that it was asked to end (tests and headless tools).</summary>
public sealed class RecordingLifetime : IAppLifetime
{
    public bool quitRequested { get; private set; }
    public void Quit() => quitRequested = true;
}
