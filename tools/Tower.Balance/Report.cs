namespace Tower.Balance;
static class Report { public static string Write(string dir, List<RunRecord> runs, string content) => Path.Combine(dir, "report.md"); }
