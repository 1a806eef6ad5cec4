// Every window test class starts a display of its own. The four kinds of screen shots take most of the run
// and go beside each other; every other class takes its turn in one collection, since those start real
// processes with timings of their own or draw through the process's one renderer.
[assembly: CollectionBehavior(MaxParallelThreads = 5)]

namespace Biomus.Desktop.Tests;

[CollectionDefinition(Name)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop";
}
