using Tower.Engine.Data;

namespace Tower.Balance;

/// <summary>
/// A worker process: reads one job line at a time from its input, plays it and answers with its run
/// lines, then a line "done". The game keeps one global instance of each of its components, so a
/// process plays one game at a time; parallel play is many workers.
/// </summary>
static class Worker
{
    public const string Done = "done";

    public static int Serve(IDataFolder content, TextReader input, TextWriter output)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            foreach (var r in PlayOne(content, Job.Parse(line))) output.WriteLine(r.Csv());
            output.WriteLine(Done);
            output.Flush();
        }
        return 0;
    }

    /// <summary>Plays a job; a job the player could not finish gives the runs it did play, and a last
    /// line saying where it stopped, so one fault does not lose a whole report.</summary>
    public static List<RunRecord> PlayOne(IDataFolder content, Job job)
    {
        var player = new Player(content, job);
        try { return player.Play(); }
        catch (PlayerStuckException e)
        {
            var done = player.Records;
            done.Add(new RunRecord { Kind = job.Kind, CareerHero = job.Hero, Hero = job.Hero, Stage = job.Stage, Policy = job.Policy, Seed = job.Seed, Run = done.Count + 1, Outcome = "stuck", Cause = e.Message });
            return done;
        }
    }
}
