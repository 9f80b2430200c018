using System.Collections;
using Tovra.Engine;

/// <summary>
/// Turns what happened in a step into what the rest of the game hears and sees: notices on the notification centre
/// under the catalogue's names, the fever colour and the road's tint, the blade flash of a strike, and the camera's
/// full-screen fever look and strike flash.
/// </summary>
public sealed class RunEffects(RunWorld world, BladeFlashes flashes)
{
    /// <summary>The run camera's full-screen effects.</summary>
    public RunScreenEffects ScreenEffects { get; } = new(world.Camera);

    /// <summary>The run is over (crashed or out of time): a fever look still showing eases out, the road takes its own colour again.</summary>
    public void EndRun()
    {
        ScreenEffects.FeverOff();
        NotificationCenter.DefaultCenter.PostNotification(world.Root.GetComponent<RunScreen>(), NotificationConstant.Notify_Change_RoadShaderColor, new Hashtable { ["color"] = GameWorld.Theme.Road });
    }

    public void Handle(Component sender, RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var center = NotificationCenter.DefaultCenter;
        for (var i = 0; i < run.Events.Count; i++)
        {
            var happened = run.Events[i];
            switch (happened)
            {
                case RunEventKind.SwitchLeft:
                    center.PostNotification(sender, run.IsStriking ? NotificationConstant.INGAME_ON_SWITCH_LEFT_ATTACK : NotificationConstant.INGAME_ON_SWITCH_LEFT);
                    break;
                case RunEventKind.SwitchRight:
                    center.PostNotification(sender, run.IsStriking ? NotificationConstant.INGAME_ON_SWITCH_RIGHT_ATTACK : NotificationConstant.INGAME_ON_SWITCH_RIGHT);
                    break;
                case RunEventKind.Jump:
                    center.PostNotification(sender, NotificationConstant.INGAME_INTRO_UP);
                    break;
                case RunEventKind.Slide:
                    center.PostNotification(sender, NotificationConstant.INGAME_INTRO_DOWN);
                    break;
                case RunEventKind.Strike:
                    center.PostNotification(sender, NotificationConstant.INGAME_ON_SPECIAL_ATTACK);
                    ScreenEffects.Strike(flashes.Show(world.HeroHolder, run) ?? BladeFlashes.DirectionOf(run, 0), run.IsInFever);
                    // Strikes are rare and brief; the line lets a screenshot script find the frame of one.
                    Log.Info("Runner===strike at " + ((int)run.Distance).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m");
                    break;
                case RunEventKind.EnemyDown:
                    center.PostNotification(sender, NotificationConstant.INGAME_BOSS_ATTACKED);
                    break;
                case RunEventKind.Coin:
                    // The run itself is the payload (its Coins is the new total): coins come every few frames on a
                    // full road, and a boxed count would be garbage each time.
                    center.PostNotification(NotificationConstant.UPDATEUSERMONEY, run);
                    break;
                case RunEventKind.FeverOn:
                    FeverLevels.SetFeverLevel(run.Fevers - 1);
                    center.PostNotification(sender, NotificationConstant.INGAME_FERVER_ENTER);
                    ScreenEffects.FeverOn();
                    center.PostNotification(sender, NotificationConstant.Notify_Change_RoadShaderColor, new Hashtable { ["color"] = PostEffectFever.FeverColor });
                    Log.Info("Runner===fever " + run.Fevers + " at " + ((int)run.Distance).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m");
                    break;
                case RunEventKind.FeverOff:
                    center.PostNotification(sender, NotificationConstant.INGAME_FERVER_DESTINATION_DOWN);
                    ScreenEffects.FeverOff();
                    center.PostNotification(sender, NotificationConstant.Notify_Change_RoadShaderColor, new Hashtable { ["color"] = GameWorld.Theme.Road });
                    break;
                case RunEventKind.Crashed:
                    center.PostNotification(sender, NotificationConstant.INGAME_ON_DIE);
                    Log.Info("Runner===crash at " + ((int)run.Distance).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m");
                    break;
                default:
                    break;
            }
        }
    }
}
