using System.Runtime.CompilerServices;

// The game's tests reach a few test-only hooks (dropping loaded records between simulated starts).
[assembly: InternalsVisibleTo("Game.Tests")]
