using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>The loading cover of the battle screen: three seconds of real time with a filling bar
/// and a tip, holding the battle until it goes away.</summary>
public sealed class Loading : Component
{
    public const float Duration = 3f;

    /// <summary>The bar image.</summary>
    public Node? loadred;
    public string loadText = "";
    public Random random = null!;
    public float load_time;
    bool _done;

    public override void Awake()
    {
        random = NewRandom();
        loadred ??= Node.Find("Image/ImageRun");
        AttData.Instance?.Hold(AttData.Overlay.Loading);
    }

    public override void Update(float dt)
    {
        if (_done) return;
        if (loadText.Length == 0 && AttData.Instance?.SceneText?["trick"] is JsonArray tricks)
        {
            // the first six tips are the ones shown; a shorter list draws among what it has
            int count = Math.Min(6, tricks.Count);
            if (count > 0)
            {
                loadText = "小技巧：" + Json.Str(tricks[random.Next(0, count)]);
                Ui.Text(Node.Find("loadText"), loadText);
            }
        }
        load_time += dt;
        if (load_time >= Duration)
        {
            _done = true;
            // what loading the battle left behind is collected while the cover still hides the screen
            Runtime.CompactMemory();
            // the cover goes, and with it any dialog left open behind it
            MerAttribute.Instance?.Hide();
            Node.SetActive(false);
            ScenesTransform.Instance?.Node.SetActive(false);
            if (StoreKeys.plot.Exists && StoreKeys.plot.Value != 0)
            {
                AttData.Instance?.Release(AttData.Overlay.Loading);
            }
            else
            {
                StoreKeys.plot.Value = 1;
                // the first battle of an installation opens on the introduction story
                SceneText.Instance?.plotStart(0);
                AttData.Instance?.Release(AttData.Overlay.Loading);
            }
        }
        Ui.Fill(loadred, load_time / Duration);
    }
}
