/*
 * Checks the story table's scenes, plots, talks and tips, looking up the ids and pictures they
 * name in the other tables and the catalogue. CheckScenes and CheckPlots test each step on its own
 * first, and pass a list to Walk only when that added no fault. Walk then follows the steps as a
 * graph, using the branching rules its caller hands it. Findings are appended to the shared
 * _faults list, whose count tells whether a list passed.
 */
using System.Globalization;

namespace Tower.Game.Content;

public sealed partial class TableCheck
{
    void CheckScenes()
    {
        var st = _t.Story;
        foreach (var hid in _t.Role.Heroes.Keys)
            if (!st.Scenes.ContainsKey(hid)) Fault(StoryFile, SceneTextTable.Scenes, $"lacks a scene for hero \"{hid}\"");
        foreach (var (hid, steps) in st.Scenes)
        {
            var w = $"{SceneTextTable.Scenes}.{hid}";
            // A null step would throw further down and Guard would then end the whole scene check,
            // so the list is dropped here and the next scene still gets its turn.
            if (steps.Count == 0 || steps.Any(s => s == null)) { Fault(StoryFile, w, "needs a list of steps"); continue; }
            int before = _faults.Count;
            if (steps[0].Type != 1) Fault(StoryFile, w, "step 0 must be of kind 1: it opens the scene");
            for (int i = 0; i < steps.Count; i++) CheckSceneStep(hid, $"{w}[{i}]", steps[i]);
            // The walk reads its branch targets from the steps, so it waits until they have passed
            // their own checks.
            if (_faults.Count > before) continue;
            // Only kind 8 ends a scene. Kind 4 goes to the step after each index in Num, so [3, 5,
            // 7] leads to 4, 6 and 8, while kind 7 uses its two targets as they stand.
            Walk(w, steps.Count, i => steps[i].Type == 8, i => steps[i].Type switch
            {
                4 => steps[i].Num.Select(n => n + 1),
                7 => [steps[i].StepAfterWin, steps[i].StepAfterFall],
                _ => [i + 1],
            });
        }
    }

    void CheckSceneStep(string hero, string w, SceneStepInfo s)
    {
        int k = s.Type;
        if (k is < 1 or > 9) { Fault(StoryFile, w, $"kind {k} is outside 1..9"); return; }
        if (k is 1 or 2 or 3 or 4 or 5 or 6 or 9) Text(StoryFile, w, SceneTextTable.Text, s.Text);
        if (k is 5 or 6) Picture(StoryFile, w, SceneTextTable.Image, "Img/Role", s.Image);
        if (k == 4 && s.Num.Count != 3) Fault(StoryFile, w, $"\"{SceneTextTable.Num}\" needs three step indexes");
        // Without a Boss, the scene's own hero id is looked up instead.
        if (k == 7 && !_t.Role.SceneBosses.ContainsKey(s.Boss ?? hero))
            Fault(StoryFile, w, $"\"{SceneTextTable.Boss}\" {s.Boss ?? hero} is not in {RoleFile} {RoleTable.SceneBosses}");
        if (k == 8)
        {
            // Each of these three members is optional: null skips the lookup, anything else must
            // be a key.
            if (s.Skill is { } skill && !_t.Talent.SkillsOf("100").ContainsKey(skill))
                Fault(StoryFile, w, $"\"{SceneTextTable.Skill}\" {skill} is not in {TalentFile} {TalentTable.Skills}.100");
            if (s.Equip is { } equip && !_t.Equip.Scene.ContainsKey(equip))
                Fault(StoryFile, w, $"\"{SceneTextTable.Equip}\" {equip} is not in {EquipFile} {EquipTable.Scene}");
            if (s.Inherit is { } inherit && !_t.Talent.Inheritances.ContainsKey(inherit))
                Fault(StoryFile, w, $"\"{SceneTextTable.Inherit}\" {inherit} is not in {TalentFile} {TalentTable.Inheritances}");
        }
        if (k == 9 && s.Enemy != 0 && !_t.Role.Enemies.ContainsKey(s.Enemy.ToString(CultureInfo.InvariantCulture)))
            Fault(StoryFile, w, $"\"{SceneTextTable.Enemy}\" must be 0 or a key of {RoleFile} {RoleTable.Enemies}");
    }

    void CheckPlots()
    {
        var st = _t.Story;
        foreach (var n in Enumerable.Range(0, 9))
        {
            var w = $"{SceneTextTable.Plots}.{n}";
            if (!st.Plots.TryGetValue(n.ToString(CultureInfo.InvariantCulture), out var steps) || steps.Count == 0 || steps.Any(s => s == null))
            {
                Fault(StoryFile, w, "needs a list of steps");
                continue;
            }
            int before = _faults.Count;
            for (int i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                var ws = $"{w}[{i}]";
                if (s.Type is < 1 or > 14) { Fault(StoryFile, ws, $"kind {s.Type} is outside 1..14"); continue; }
                if (s.Type is 1 or 5 or 6 or 7 or 9) Text(StoryFile, ws, SceneTextTable.Text, s.Text);
                if (s.Type == 6) Picture(StoryFile, ws, SceneTextTable.Image, "Img/Role", s.Image);
                if (s.Type == 9) Picture(StoryFile, ws, SceneTextTable.Image, "Img", s.Image);
                if (s.Text.Contains("[NAME", StringComparison.Ordinal) && s.Type != 7)
                    Fault(StoryFile, ws, "only kind 7 puts the hero's names in place of [NAME] and [NAME1]");
            }
            if (_faults.Count > before) continue;
            int plot = n;
            // Kinds 10 to 14 end a plot. Step 5 of plot 0 has fixed successors, so moving steps in
            // that plot means changing 6 and 8 here. A step with NeedsMercenary at index 3 and Num
            // 6 leads to 4 and 7.
            Walk(w, steps.Count, i => steps[i].Type is >= 10 and <= 14, i =>
                plot == 0 && i == 5 ? [6, 8]
                : steps[i].NeedsMercenary != null ? [i + 1, steps[i].Num + 1]
                : [i + 1]);
        }
        // Ids stay as text, so the parts of a key such as "1001_1002" are matched without parsing.
        var hired = _t.Role.Mercenaries.Keys.Where(k => int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 1000).ToHashSet();
        foreach (var (key, talks) in st.Talks)
        {
            var w = $"{SceneTextTable.Talks}.{key}";
            var ids = key.Split('_');
            if (!ids.All(hired.Contains) || ids.Length > 2) Fault(StoryFile, w, "the key must be one or two hired mercenary ids joined by _");
            foreach (var talk in talks)
                if (talk == null || talk.Count == 0 || talk.Any(l => l == null || !ids.Contains(l.Id)))
                {
                    Fault(StoryFile, w, "every line must be spoken by a mercenary of the key");
                    break;
                }
        }
        if (st.Tips.Count < 6 || st.Tips.Take(6).Any(t => string.IsNullOrEmpty(t)))
            Fault(StoryFile, SceneTextTable.Tips, "needs at least six tips");
    }

    /// <summary>Every path from step 0 must end on a final step, inside the list, without looping.</summary>
    void Walk(string w, int count, Func<int, bool> final, Func<int, IEnumerable<int>> next)
    {
        // Absent means unvisited, 1 on the path being followed, 2 finished. Meeting a 1 is a loop;
        // meeting a 2 is only two branches joining again, as when 4 and 6 both lead to 7.
        var state = new Dictionary<int, int>();
        void Visit(int i, int depth)
        {
            if (i < 0 || i >= count) { Fault(StoryFile, w, $"runs off the end (step {i})"); return; }
            var seen = state.GetValueOrDefault(i);
            if (seen == 1) { Fault(StoryFile, w, $"loops back to step {i}"); return; }
            if (seen == 2 || depth > 500) return;
            state[i] = 1;
            // A final step's successors are not asked for, so it may stand last in the list.
            if (!final(i))
                foreach (var j in next(i)) Visit(j, depth + 1);
            state[i] = 2;
        }
        Visit(0, 0);
    }
}
