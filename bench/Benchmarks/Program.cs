public static class BenchProgram { public static int Main(string[] args) => 0; }
