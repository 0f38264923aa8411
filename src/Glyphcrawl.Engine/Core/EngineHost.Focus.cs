namespace Glyphcrawl.Engine.Core;

/// <summary>The window's keyboard focus, as the window host reports it before each frame.</summary>
public sealed partial class EngineHost
{
    private bool _windowFocused = true;
    private bool _focusLossPending;

    /// <summary>Whether the window has the focus (always true without a window).</summary>
    public bool WindowFocused => _windowFocused;

    /// <summary>
    /// True for the one frame whose game moments first run after the window lost the focus (a frame
    /// held by a full-screen ad does not count: the loss waits for the next one).
    /// </summary>
    public bool FocusLost { get; private set; }

    /// <summary>The window host's report, once a frame before <see cref="Frame"/>: whether the window has the focus now.</summary>
    public void ReportWindowFocus(bool focused)
    {
        if (_windowFocused && !focused)
        {
            _focusLossPending = true;
        }
        else if (focused)
        {
            _focusLossPending = false;
        }
        _windowFocused = focused;
    }

    private void TakeFocusChange()
    {
        FocusLost = _focusLossPending && !GameHeld;
        if (FocusLost)
        {
            _focusLossPending = false;
        }
    }
}
