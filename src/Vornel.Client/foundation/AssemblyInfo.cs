using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Vornel.Client.Tests")]
