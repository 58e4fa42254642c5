namespace OrbitArena; internal static class Placeholder { }
