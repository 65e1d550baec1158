using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Busline.Game.Tests")]
