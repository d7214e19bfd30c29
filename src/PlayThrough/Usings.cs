// What every part of the play-through reads of the game and the engine.
global using System.Numerics;
global using Engine.Logging;
global using Engine.Objects;
global using Main;
global using TamselFramework;
global using TamselScript.Data;
global using TamselScript.DungeonService;
global using TamselScript.Role;
global using TamselScript.UI;
global using TamselScript.WorldModule;
global using TamselScript.WorldModule.Enemy;
