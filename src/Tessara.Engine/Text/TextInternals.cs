using System.Runtime.CompilerServices;

// The text benchmarks read the layout counter of labels.
[assembly: InternalsVisibleTo("Tessara.Benchmarks")]
