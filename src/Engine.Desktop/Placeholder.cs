namespace Trailblaze.Engine.Desktop; internal static class Placeholder { }
