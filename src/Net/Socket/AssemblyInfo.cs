using System.Runtime.CompilerServices;

// The tests read a channel's receive state.
[assembly: InternalsVisibleTo("Net.Tests")]
