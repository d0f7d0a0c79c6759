global using Content.Tests.Support;
global using Game.Framework.App;
global using Game.Framework.Services;
global using Game.Framework.Ui;
global using Game.Screens;
