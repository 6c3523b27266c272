using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Floors;

/// <summary>The loading cover of the battle screen: three seconds of real time with a filling bar
/// and a tip, holding the battle until it goes away.</summary>
public sealed class LoadingCover : Component
{
    public const float Duration = 3f;

    /// <summary>The bar image.</summary>
    [Bound] public Node? FillBar;
    /// <summary>The line with the tip.</summary>
    [Bound] public Node? TipText;
    public string Tip = "";
    public Random Random = null!;
    public float Elapsed;
    bool _done;

    public override void Awake()
    {
        Random = NewRandom();
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Loading);
    }

    public override void Update(float dt)
    {
        if (_done) return;
        if (Tip.Length == 0 && Services.Get<GameScreen>()?.StoryTable?.Tips is { } tricks)
        {
            // the first six tips are the ones shown; a shorter list draws among what it has
            int count = Math.Min(6, tricks.Count);
            if (count > 0)
            {
                Tip = "小技巧：" + tricks[Random.Next(0, count)];
                Display.Text(TipText, Tip);
            }
        }
        Elapsed += dt;
        if (Elapsed >= Duration)
        {
            _done = true;
            // what loading the battle left behind is collected while the cover still hides the screen
            Runtime.CompactMemory();
            // the cover goes, and with it any dialog left open behind it
            Services.Get<MercenaryPanel>()?.Hide();
            Node.SetActive(false);
            Services.Get<EventDialog>()?.Node.SetActive(false);
            if (StoreKeys.StoryProgress.Exists && StoreKeys.StoryProgress.Value != 0)
            {
                Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Loading);
            }
            else
            {
                StoreKeys.StoryProgress.Value = 1;
                // the first battle of an installation opens on the introduction story
                Services.Get<FloorEvents>()?.StartPlot(0);
                Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Loading);
            }
        }
        Display.Fill(FillBar, Elapsed / Duration);
    }
}
