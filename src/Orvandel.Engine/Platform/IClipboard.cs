/*
 * Keeps clipboard text and link opening behind interfaces a host implements.
 */
namespace Orvandel.Engine.Platform;

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public interface IBrowser
{
    void Open(string url);
}
