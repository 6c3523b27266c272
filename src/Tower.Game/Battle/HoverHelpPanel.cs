using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Ui;

namespace Tower.Game.Battle;

/// <summary>
/// Hover help in the fight: the pointer resting on a skill, a status icon, an item or a mercenary
/// shows what it is and does in a tooltip by the pointer, without opening anything; it goes when the
/// pointer moves off. Only what the topmost panel holds (or the fight itself, with no panel open)
/// is explained.
/// </summary>
public sealed class HoverHelpPanel : Component
{
    public Node? Panel;
    public Node? TitleText;
    public Node? BodyText;

    /// <summary>Seconds the pointer rests before the tooltip shows.</summary>
    const float Delay = 0.35f;

    Node? _over;
    float _restedFor;

    public override void Update(float dt)
    {
        var found = Find(out var help);
        if (found != _over)
        {
            _over = found;
            _restedFor = 0;
            Panel?.SetActive(false);
            return;
        }
        if (found == null || help == null || Panel == null) return;
        _restedFor += dt;
        if (_restedFor < Delay || Panel.ActiveSelf || help.HoverHelp() is not { } text) return;
        Display.Text(TitleText, text.Title);
        Display.Text(BodyText, text.Body);
        Place(found);
        Panel.SetActive(true);
    }

    Node? Find(out IHoverHelp? help)
    {
        help = null;
        if (Runtime.Pointer is not { } p) return null;
        // one filter kept for the component's life: looking under the pointer every frame makes nothing
        _picked = null;
        var node = Runtime.FindAt(p.X, p.Y, _offersHelp ??= OffersHelp);
        var picked = _picked;
        _picked = null;
        if (node == null) return null;
        if (Runtime.TopPanel() is { } top && !Within(node, top)) return null;
        help = picked;
        return node;
    }

    /// <summary>The filter of <see cref="Find"/>: a node with an enabled component that explains
    /// itself, kept in <see cref="_picked"/>.</summary>
    bool OffersHelp(Node n)
    {
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].Enabled && components[i] is IHoverHelp h) { _picked = h; return true; }
        return false;
    }

    Func<Node, bool>? _offersHelp;
    IHoverHelp? _picked;

    static bool Within(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Over the node when there is room above it, else under it; kept on the canvas.</summary>
    void Place(Node near)
    {
        if (Panel == null) return;
        var at = near.WorldRect;
        float w = Panel.Rect.W, h = Panel.Rect.H;
        float x = Math.Clamp(at.X + at.W / 2 - w / 2, 8, GameRuntime.CanvasWidth - w - 8);
        float y = at.Y - h - 10 >= 8 ? at.Y - h - 10 : at.Bottom + 10;
        Panel.Rect = new Rect(x, Math.Clamp(y, 8, GameRuntime.CanvasHeight - h - 8), w, h);
    }
}
