using Velmoran.Engine;

namespace Velmoran.Game;

// The turn timer: every state counts down, and when the human player's time runs out the table plays
// the step for the human.
public abstract partial class TableController
{
    /// <summary>Seconds left in the current state.</summary>
    public float availableTime;

    /// <summary>Turns begun in the table's life, counted up to 4 and never beyond; the first turns run on long timers.</summary>
    public int timeCount120;

    /// <summary>The timer display.</summary>
    public Text timeText = null!;

    private int _timerFrames;
    private float _timerStart;
    private readonly TimerCountdown?[] _countdowns = new TimerCountdown?[4];
    private int _nextCountdown;

    private static readonly string[] WholeSeconds = [.. Enumerable.Range(0, 301).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Timer length of a state once four turns have begun.</summary>
    public int targetStateTime(int targetSTATE) => Kind.LaterTimers.For(targetSTATE);

    /// <summary>Timer length of a state while fewer than four turns have begun.</summary>
    public int targetStateTime120(int targetSTATE) => Kind.EarlyTimers.For(targetSTATE);

    public void resetTimer(int time)
    {
        if (STATE == GETNAMES)
        {
            return;
        }

        availableTime = time;
        _timerStart = time;
        _timerFrames = 0;
        timeText.text = SecondsText(time);
    }

    /// <summary>
    /// While set, the countdown stands still: the table screen holds it while the side menu, an advert
    /// or a dialog covers the table, so the player loses no time to them. The game itself goes on.
    /// </summary>
    public bool CountdownHeld { get; set; }

    /// <summary>Counts the timer down by one frame and, when the human player's time has run out, acts for the human.</summary>
    public void updateTimer(float deltaTime)
    {
        if (!TimerRuns || CountdownHeld)
        {
            return;
        }

        availableTime -= deltaTime;
        _timerFrames++;
        if (availableTime < 0)
        {
            availableTime = 0;
            if (currentPlayer == 0 || IsSharedHuman(currentPlayer))
            {
                var state = STATE;
                var discards = discard.Count;
                ActForHuman();
                if (TimerActed is not null)
                {
                    SayWhatTheTimerDid(state, discards);
                }
            }

            // The offer declined here is the human's own; a computer seat being asked answers by its own call.
            if (STATE == ASKFOREXTRA && IsSharedHuman(AskedSeat))
            {
                AnswerOfferAs(AskedSeat, buy: false);
            }
            else if (STATE == ASKFOREXTRA && AskedSeat == 0)
            {
                extracardplayer0(false);
                if (TimerActed is not null)
                {
                    ReportTimerAct("Time ran out: ye passed on the discard.");
                }
            }
        }

        timeText.text = SecondsText((int)availableTime);
    }

    int IIdleFrames.IdleFrames(float deltaTime, int limit)
    {
        // The next frame step acts on its own (refilling a deck from a discard pile of one card or none
        // changes nothing), or a drag is in progress.
        if (STATE == GETNAMES
            || (DeckMustBeRefilled && (discard.Count > 1 || HandIsBlocked()))
            || DealIsComplete
            || HandMustEnd
            || !noCardInHandMoving)
        {
            return 0;
        }

        if (!TimerRuns || CountdownHeld || !TimeoutActs || deltaTime <= 0)
        {
            return limit;
        }

        // The frame in which the time falls below zero acts; the frames before it can be skipped.
        var countdown = Countdown(deltaTime);
        if (countdown.Follows(availableTime, _timerFrames))
        {
            return Math.Min(limit, countdown.FramesToTimeout - _timerFrames - 1);
        }

        var t = availableTime;
        for (var frames = 0; frames < limit; frames++)
        {
            t -= deltaTime;
            if (t < 0)
            {
                return frames;
            }
        }

        return limit;
    }

    void IIdleFrames.AdvanceIdleFrames(int frames, float deltaTime)
    {
        if (!TimerRuns || CountdownHeld)
        {
            return;
        }

        var countdown = Countdown(deltaTime);
        if (countdown.Follows(availableTime, _timerFrames))
        {
            availableTime = countdown.After(_timerFrames + frames);
            _timerFrames += frames;
            return;
        }

        for (var i = 0; i < frames && availableTime > 0; i++)
        {
            availableTime -= deltaTime;
        }

        if (availableTime < 0)
        {
            availableTime = 0;
        }

        _timerFrames += frames;
    }

    /// <summary>The countdown from the time the timer was last restarted with, by frames of <paramref name="deltaTime"/>.</summary>
    private TimerCountdown Countdown(float deltaTime)
    {
        // The host asks twice in every frame it skips to, for the few starts the states' timers have.
        var countdowns = _countdowns;
        for (var i = 0; i < countdowns.Length; i++)
        {
            if (countdowns[i] is { } kept && kept.Counts(_timerStart, deltaTime))
            {
                return kept;
            }
        }

        var countdown = TimerCountdown.For(_timerStart, deltaTime);
        countdowns[_nextCountdown] = countdown;
        _nextCountdown = (_nextCountdown + 1) % countdowns.Length;
        return countdown;
    }

    private bool TimerRuns => STATE is not (GETNAMES or HANDEND or GAMEEND);

    /// <summary>Whether a timeout in the current state would do anything beyond stopping the clock at 0.</summary>
    internal bool TimerActsForHuman => TimeoutActs;

    private bool TimeoutActs =>
        ((currentPlayer == 0 || IsSharedHuman(currentPlayer)) && STATE is WAITFORCARDDRAW or WAITFORMELDORDISCARD or MELDING or WAITFORDISCARD or LAYOFF)
        || (STATE == ASKFOREXTRA && (AskedSeat == 0 || IsSharedHuman(AskedSeat)));

    private static string SecondsText(int seconds) =>
        seconds >= 0 && seconds < WholeSeconds.Length ? WholeSeconds[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ActForHuman()
    {
        switch (STATE)
        {
            case WAITFORCARDDRAW:
                drawFromRandomZone();
                break;
            case WAITFORMELDORDISCARD:
                discardRandomCard();
                break;
            case MELDING:
                startMeldmode();
                break;
            case WAITFORDISCARD:
                if (hand[currentPlayer].Count == 0)
                {
                    changeStateTO(WAITFORCARDDRAW);
                }
                else
                {
                    discardRandomCard();
                }

                break;
            case LAYOFF:
                changeStateTO(WAITFORDISCARD);
                break;
        }
    }
}
