// The game's folders call each other freely; one list of their namespaces keeps the files short.
global using BF;
global using Game.Framework.App;
global using Game.Framework.Data;
global using Game.Framework.Services;
global using Game.Framework.Tables;
global using Game.Framework.Ui;
global using Game.Gameplay;
global using Game.Platform;
global using Game.Screens;
global using Quillon.Helper;
