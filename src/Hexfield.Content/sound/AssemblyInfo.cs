using System.Runtime.CompilerServices;

// The synthesiser's building blocks are internal; the sound tests reach them.
[assembly: InternalsVisibleTo("Hexfield.Game.Tests")]
