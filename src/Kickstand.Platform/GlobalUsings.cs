global using System.Numerics;
global using Kickstand.Engine;
global using Kickstand.Engine.Core;
global using Kickstand.Engine.Math;
global using Kickstand.Engine.Rendering;
global using Kickstand.Engine.Ui;
global using Color = Kickstand.Engine.Rendering.Color;
