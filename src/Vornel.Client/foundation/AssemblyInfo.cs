using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Vornel.Client.Tests")]
[assembly: InternalsVisibleTo("Vornel.Desktop.Tests")]
[assembly: InternalsVisibleTo("Vornel.DevScenes")]
