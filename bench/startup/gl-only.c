/* The GL driver's own set-up, without the game: the same libraylib opens the same window, clears and presents one
   frame, and closes. Built by bench/fig-startup.sh against the libraylib.so the game ships with. */
#include <stdio.h>
#include <stdlib.h>
#include <time.h>

typedef struct { unsigned char r, g, b, a; } Color;
void SetTraceLogLevel(int level);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
void BeginDrawing(void);
void ClearBackground(Color color);
void EndDrawing(void);
void CloseWindow(void);

static double now(void)
{
    struct timespec t;
    clock_gettime(CLOCK_REALTIME, &t);
    return t.tv_sec + t.tv_nsec / 1e9;
}

int main(void)
{
    const char *launched = getenv("BISTRO_LAUNCHED_AT");
    double start = launched ? atof(launched) : now();
    SetTraceLogLevel(5);           /* errors only, as the game */
    SetConfigFlags(0x4 | 0x40);    /* resizable, vsync hint, as the game */
    InitWindow(540, 960, "gl-only");
    double opened = now();
    BeginDrawing();
    ClearBackground((Color){ 255, 240, 220, 255 });
    EndDrawing();
    double drawn = now();
    printf("first frame %.3f s after launch (opening the window %.3f s)\n", drawn - start, opened - start);
    CloseWindow();
    return 0;
}
