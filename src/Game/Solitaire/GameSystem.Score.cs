using System.Collections;
using Game.Data;
using Platform.Core;

namespace Solitaire.Game;

// Score, steps and the clock of the game.
public partial class GameSystem
{
    public const int SCORE_TO_END = 10;
    public const int SCORE_TEMP_TO_CONTENT = 5;
    public const int SCORE_END_TO_CONTENT = -15;
    public const int SCORE_SHOW = 5;
    public const long TICKS_PER_SECOND = 10_000_000L;

    // The handle of the running clock routine, for stopping it.
    private Routine? m_timeRoutineHandle;

    /// <summary>The clock is running.</summary>
    public bool isClockRunning => m_timeRoutine != null;

    /// <summary>Points of a move from area <paramref name="startPos"/> to area <paramref name="endPos"/>.</summary>
    public static int GetMoveScore(int startPos, int endPos)
    {
        if (endPos == POS_END && (startPos == POS_CONTENT || startPos == POS_TEMP)) return SCORE_TO_END;
        if (startPos == POS_TEMP && endPos == POS_CONTENT) return SCORE_TEMP_TO_CONTENT;
        if (startPos == POS_END && endPos == POS_CONTENT) return SCORE_END_TO_CONTENT;
        return 0;
    }

    /// <summary>Points of an undone move, from the card's present area back to <paramref name="endPos"/>.</summary>
    public static int GetRevertScore(int startPos, int endPos)
    {
        if (startPos == POS_END && (endPos == POS_CONTENT || endPos == POS_TEMP)) return -SCORE_TO_END;
        if (startPos == POS_CONTENT && endPos == POS_END) return -SCORE_END_TO_CONTENT;
        if (startPos == POS_CONTENT && endPos == POS_TEMP) return -SCORE_TEMP_TO_CONTENT;
        return 0;
    }

    public void CheckScore(int startPos, int endPos)
    {
        GameData.instance.score += GetMoveScore(startPos, endPos);
        UpdateScore();
    }

    public void CheckRevertScore(int startPos, int endPos)
    {
        GameData.instance.score += GetRevertScore(startPos, endPos);
        UpdateScore();
    }

    public void CheckShowScore() => GameData.instance.score += SCORE_SHOW;

    public void CheckRevertShowScore() => GameData.instance.score -= SCORE_SHOW;

    public void UpdateScore() => m_view?.SetScore(GameData.instance.score);

    private void AddStep()
    {
        var data = GameData.instance;
        data.step++;
        m_view?.SetStep(data.step);
    }

    /// <summary>Starts the clock from the record's time.</summary>
    private void StartClock()
    {
        StopClock();
        m_timeRoutine = PlayTextTime();
        m_timeRoutineHandle = StartRoutine(m_timeRoutine);
    }

    private void StopClock()
    {
        m_timeRoutine = null;
        if (m_timeRoutineHandle != null)
        {
            StopRoutine(m_timeRoutineHandle);
            m_timeRoutineHandle = null;
        }
    }

    /// <summary>
    /// Shows the time, then each second adds a second and shows it: the stored time is always the one on
    /// screen, so a win records the time the player saw.
    /// </summary>
    private IEnumerator PlayTextTime()
    {
        while (true)
        {
            if (m_timeRoutine == null || m_win) yield break;
            m_view?.SetTime(GameData.instance.time);
            yield return new WaitForSeconds(1f);
            if (m_timeRoutine == null || m_win) yield break;
            GameData.instance.time += TICKS_PER_SECOND;
        }
    }
}
