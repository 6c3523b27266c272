using Tower.Engine.Data;

namespace Tower.Bench;

static class Drawing
{
    public static int Run(FileDataFolder content, int seed) => 0;
}
