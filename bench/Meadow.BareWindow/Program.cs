using Raylib_cs;

// The yardstick for the App's start to first frame: a Raylib window of the same size drawing one cleared frame.
// Under a display: farm-bench -- Meadow.App --frames 1 --vs 'Meadow.BareWindow' (README, Benchmarks).
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkGray);
Raylib.EndDrawing();
Raylib.CloseWindow();
