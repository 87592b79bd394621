using static Raylib_cs.Raylib;

// Opens the game's default window, draws one frame and closes: the floor of any Raylib-cs program's start.
SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
InitWindow(540, 960, "Marrowdice");
BeginDrawing();
ClearBackground(new Raylib_cs.Color(18, 18, 24, 255));
EndDrawing();
CloseWindow();
