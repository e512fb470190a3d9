namespace Trailblaze.Game.Run;

/// <summary>
/// What lasts from one scene load to the next while the game is open, besides the profile: a daily run asked
/// for from the main menu (the scene is reloaded to build the day's track) and the date the game takes as today.
/// </summary>
public sealed class RunSession
{
    private DateOnly? _pendingDaily;
    private bool _firstLoadDone;

    /// <summary>A fixed date for "today" (tests and the <c>--date</c> option); the local clock otherwise.</summary>
    public DateOnly? DateOverride { get; init; }

    /// <summary>Start straight into the daily run at the first load (the <c>--daily</c> option).</summary>
    public bool DailyAtStart { get; init; }

    public DateOnly Today(DateTime localClock) => DateOverride ?? DateOnly.FromDateTime(localClock);

    /// <summary>Asks the next scene load for the daily run of <paramref name="day"/>, started at once.</summary>
    public void RequestDaily(DateOnly day) => _pendingDaily = day;

    /// <summary>The daily run the scene being built must be, if one was asked for; taken once.</summary>
    public DateOnly? TakeDailyRequest(DateTime localClock)
    {
        if (!_firstLoadDone)
        {
            _firstLoadDone = true;
            if (DailyAtStart) _pendingDaily ??= Today(localClock);
        }
        var day = _pendingDaily;
        _pendingDaily = null;
        return day;
    }
}
