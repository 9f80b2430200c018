/*
 * Builds the panel shown after a run from the run's figures, formatted once into labels, so the
 * text does not follow later changes. Show is the way in: it creates the root, attaches the
 * component, adds labels and buttons, then announces the screen. The buttons hand control back to
 * the GameFlow passed in.
 */
using System.Globalization;
using Tovra.Engine;

/// <summary>The end of a run: its score, the coins it earned and the best score, with Run again and Home.</summary>
public sealed class ResultScreen : Script
{
    /// <summary>
    /// Null until Show has built the button.
    /// </summary>
    public Button? AgainButton { get; private set; }

    public Button? HomeButton { get; private set; }

    public static ResultScreen Show(GameFlow flow, RunSimulation run, bool isBest)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(run);
        var root = UiKit.Screen("ResultScreen", 30, new Color(0.03f, 0.05f, 0.1f, 0.55f));
        var screen = root.AddComponent<ResultScreen>();
        UiKit.Label(root, "Title", GameTexts.Get("Result"), 64, UiKit.Accent, new Vector2(-300f, 220f), new Vector2(640f, 90f));
        UiKit.Label(root, "Score", GameTexts.Get("Score") + "  " + Number(run.Score), 54, UiKit.Bright, new Vector2(-300f, 120f), new Vector2(640f, 70f));
        UiKit.Label(root, "Coins", GameTexts.Get("CoinsEarned") + "  " + Number(run.Coins), 36, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(-300f, 50f), new Vector2(640f, 50f));
        // The cast drops the fraction, so 512.9 shows as 512 m, the same whole metres RunTally
        // counts for missions.
        UiKit.Label(root, "Distance", GameTexts.Get("Distance") + "  " + Number((int)run.Distance) + " m", 30, UiKit.Faint, new Vector2(-300f, 0f), new Vector2(640f, 44f));
        // The caller decides whether the run is a best. If so the line carries no number, since
        // the score stands above it; otherwise the stored best follows the label.
        UiKit.Label(root, "Best", isBest ? GameTexts.Get("NewBest") : GameTexts.Get("Best") + "  " + GameProgress.Best.ToString(CultureInfo.InvariantCulture), 36,
            isBest ? UiKit.Accent : UiKit.Bright, new Vector2(-300f, -55f), new Vector2(640f, 50f));
        screen.AgainButton = UiKit.Button(root, "Again", GameTexts.Get("PlayAgain"), new Vector2(-455f, -170f), new Vector2(290f, 80f), flow.StartRun);
        screen.HomeButton = UiKit.Button(root, "Home", GameTexts.Get("Home"), new Vector2(-145f, -170f), new Vector2(290f, 80f), flow.ShowHome, UiKit.Faint);
        // Posted last, so an observer handed the screen finds its labels and both buttons in
        // place.
        NotificationCenter.DefaultCenter.PostNotification(screen, NotificationConstant.INGAME_ON_RESULT_IN);
        return screen;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
