using System.Runtime.CompilerServices;

// The tests look into the square-root memo.
[assembly: InternalsVisibleTo("Vornel.Sim.Tests")]
