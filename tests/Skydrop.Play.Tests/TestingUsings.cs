global using Skydrop.Testing;
