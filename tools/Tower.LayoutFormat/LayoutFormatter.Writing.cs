using System.Text;

namespace Tower.LayoutFormat;

public static partial class LayoutFormatter
{
    /// <summary>Members of a node that always start a line of their own (and end it).</summary>
    static readonly HashSet<string> OwnLine = ["comment", "components", "override", "children"];

    /// <summary>The text of a value on one line: objects and arrays of objects with spaces inside their brackets, arrays of numbers without.</summary>
    static string Flat(Value v) => v switch
    {
        Scalar s => s.Raw,
        Arr { Items.Count: 0 } => "[]",
        Arr a when a.Items.All(i => i.Value is Scalar) => "[" + string.Join(", ", a.Items.Select(i => Flat(i.Value))) + "]",
        Arr a => "[ " + string.Join(", ", a.Items.Select(i => Flat(i.Value))) + " ]",
        Obj { Members.Count: 0 } => "{}",
        Obj o => "{ " + string.Join(", ", o.Members.Select(Flat)) + " }",
        _ => throw new InvalidOperationException(),
    };

    static string Flat(Member m) => m.Key + ": " + Flat(m.Value);

    /// <summary>How wide a text shows in a monospaced editor: CJK and full-width characters take two columns.</summary>
    static int Columns(string s)
    {
        int n = 0;
        foreach (char c in s) n += Wide(c) ? 2 : 1;
        return n;
    }

    static bool Wide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';

    static bool HasChildren(Obj o) => o["children"] is Arr { Items.Count: > 0 };

    sealed class Writer
    {
        readonly StringBuilder _text = new();
        int _column;
        int _lineIndent;

        public override string ToString() => _text.ToString();

        public void Text(string s)
        {
            _text.Append(s);
            int nl = s.LastIndexOf('\n');
            _column = nl < 0 ? _column + Columns(s) : Columns(s[(nl + 1)..]);
        }

        void NewLine(int indent, bool blank = false)
        {
            Text(blank ? "\n\n" : "\n");
            Text(new string(' ', indent));
            _lineIndent = indent;
        }

        /// <summary>Whether a text, followed by one more character (a comma or a bracket), still fits on the line.</summary>
        bool Fits(string s) => _column + Columns(s) + 1 <= Width;

        /// <summary>A node of the screen: on one line when it is short and has neither children nor a comment.</summary>
        public void Node(Obj o)
        {
            string flat = Flat(o);
            if (!HasChildren(o) && o["comment"] == null && Fits(flat))
            {
                Text(flat);
                return;
            }
            int inner = _lineIndent + 2;
            Text("{ ");
            bool lastOwnLine = false;
            for (int i = 0; i < o.Members.Count; i++)
            {
                var m = o.Members[i];
                bool own = OwnLine.Contains(m.Name);
                if (i > 0)
                {
                    Text(",");
                    if (own || lastOwnLine || !Fits(" " + Flat(m))) NewLine(inner);
                    else Text(" ");
                }
                Text(m.Key + ": ");
                if (m.Name == "children" && m.Value is Arr kids) Children(kids, inner + 2);
                else if (m.Name == "override" && m.Value is Obj ov) Overrides(ov);
                else Value(m.Value);
                lastOwnLine = own;
            }
            Text(" }");
        }

        /// <summary>Children one under the other, each on a line of its own, a blank line kept where the file had one.</summary>
        void Children(Arr kids, int indent)
        {
            if (kids.Items.Count == 0)
            {
                Text("[]");
                return;
            }
            Text("[");
            for (int i = 0; i < kids.Items.Count; i++)
            {
                if (i > 0) Text(",");
                NewLine(indent, kids.Items[i].BlankBefore && i > 0);
                if (kids.Items[i].Value is Obj child) Node(child);
                else Value(kids.Items[i].Value);
            }
            Text(" ]");
        }

        /// <summary>An override: on one line when short, else one overridden node a line, each written as a node.</summary>
        void Overrides(Obj ov)
        {
            if (Fits(Flat(ov)) && ov.Members.All(m => m.Value is not Obj n || !HasChildren(n)))
            {
                Text(Flat(ov));
                return;
            }
            int indent = _lineIndent + 2;
            Text("{");
            for (int i = 0; i < ov.Members.Count; i++)
            {
                if (i > 0) Text(",");
                NewLine(indent);
                Text(ov.Members[i].Key + ": ");
                if (ov.Members[i].Value is Obj n) Node(n);
                else Value(ov.Members[i].Value);
            }
            Text(" }");
        }

        /// <summary>Any other value: on one line when it fits, else its items filled onto lines indented under the line it opens on.</summary>
        void Value(Value v)
        {
            string flat = Flat(v);
            if (v is Scalar || Fits(flat))
            {
                Text(flat);
                return;
            }
            int inner = _lineIndent + 2;
            var (open, close, parts) = v switch
            {
                Obj o => ("{ ", " }", o.Members.Select(m => (m.Key + ": ", m.Value)).ToList()),
                Arr a when a.Items.All(i => i.Value is Scalar) => ("[", "]", a.Items.Select(i => ("", i.Value)).ToList()),
                Arr a => ("[ ", " ]", a.Items.Select(i => ("", i.Value)).ToList()),
                _ => throw new InvalidOperationException(),
            };
            // a list of objects (components) that does not fit on one line gives each object a line
            bool each = v is Arr && open == "[ ";
            Text(open);
            for (int i = 0; i < parts.Count; i++)
            {
                var (prefix, item) = parts[i];
                string one = prefix + Flat(item);
                if (i > 0)
                {
                    Text(",");
                    if (!each && Fits(" " + one)) Text(" ");
                    else NewLine(inner);
                }
                Text(prefix);
                Value(item);
            }
            Text(close);
        }
    }
}
