/*
 * Animates a text element from a repeat timer: OnUpdate moves a dot counter each time the timer
 * fires and rebuilds the text from it.
 */
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Platform.Windows;

namespace Meadow.Host.Boot;

/// <summary>The loading window: "Loading" followed by 0 to 6 dots, one step every 0.2 s.</summary>
[Window(1000, true)]
public class UILoadingWindow : UIWindow
{
    private readonly RepeatTimer _timer = RepeatTimer.CreateRepeatTimer(0f, 0.2f);
    private Text? _info;
    private int _countdown;

    public string InfoText => _info?.Content ?? string.Empty;

    public override void OnCreate() => _info = GetComponentAt<Text>("info");

    public override void OnRefresh()
    {
        if (_info is not null)
        {
            _info.Content = "Loading";
        }

        // Timer and counter restart together with the text, so a refreshed window does not
        // continue from an old dot count.
        _timer.Reset();
        _countdown = 0;
    }

    public override void OnUpdate()
    {
        if (!_timer.Update(Time.DeltaTime))
        {
            return;
        }

        // From 5 the next value is 6; from 6 the sum reaches 7 and wraps to 0.
        _countdown = _countdown + 1 >= 7 ? 0 : _countdown + 1;
        if (_info is not null)
        {
            _info.Content = "Loading" + new string('.', _countdown);
        }
    }

    public override void OnDestroy()
    {
    }
}
