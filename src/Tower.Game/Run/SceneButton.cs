using Tower.Engine.Runtime;

namespace Tower.Game.Run;

/// <summary>
/// A button of the shared yes/no dialog. What a tap does depends on the dialog's kind
/// (<see cref="status"/>: 1 floor events, 2 item sale, 3 end-of-run offer, 4 run mode, 5 run menu,
/// 6 home equipment sale, 8 account gate) and on the button (<see cref="type"/>: 1 left).
/// </summary>
public sealed class SceneButton : Component
{
    public int status;
    public int type;
}
